using Vorlix.ScoreService.Host;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The stand-alone host's command line. A mistake must stop it with code 2 before it touches any
/// file; the rest is read in process, where each option's effect can be seen.
/// </summary>
public class HostCommandLineTests
{
    [Theory]
    [InlineData("--port", "5080")]
    [InlineData("scores.db")]
    [InlineData("--db")]
    [InlineData("--db", "--urls", "http://127.0.0.1:0")]
    [InlineData("--urls", "ftp://127.0.0.1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080;http://127.0.0.1:5081")]
    [InlineData("--urls=http://127.0.0.1:notaport")]
    [InlineData("--db", "Hots=db.example;Username=u;Password=hunter2")]
    [InlineData("--db", "postgres://u:hunter2@db.example/x?Colour=blue")]
    public async Task Bad_arguments_exit_with_code_2_and_say_why(params string[] args)
    {
        using var folder = new TempFolder();
        using var process = HostProcess.Start(args, folder.Path);
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("Vorlix.ScoreService: ", error, StringComparison.Ordinal);
        Assert.Contains("usage:", error, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
        Assert.DoesNotContain("hunter2", error, StringComparison.Ordinal);
    }

    // The reason is what the operator reads; the usage line follows it.
    [Theory]
    [InlineData("Unrecognized command or argument '--port'", "--port", "5080")]
    [InlineData("--db must name a file or a database", "--db", "")]
    [InlineData("sometimes", "--durability", "sometimes")]
    [InlineData("--db-timeout must be more than 0", "--db-timeout", "0")]
    [InlineData("--db-timeout must be more than 0", "--db-timeout", "300.5")]
    [InlineData("--max-score must be whole numbers above 0", "--max-score", "-1")]
    [InlineData("must be whole numbers above 0", "--writes-per-second", "-1")]
    [InlineData("must be whole numbers above 0", "--writes-per-second", "5", "--write-burst", "0")]
    [InlineData("must be whole numbers above 0", "--new-ids-per-hour", "0")]
    [InlineData("must be whole numbers above 0", "--recordings-per-minute", "0")]
    [InlineData("must be whole numbers above 0", "--recording-burst", "0")]
    [InlineData("--trust-proxy takes addresses or CIDR networks, not 'not-an-address'", "--trust-proxy", "not-an-address")]
    [InlineData("--urls must be one http://host:port address, not 'ftp://127.0.0.1:5080'", "--urls", "ftp://127.0.0.1:5080")]
    [InlineData("--urls must be one http://host:port address", "--urls", "http://127.0.0.1:5080/scores")]
    [InlineData("--urls must be one http://host:port address", "--urls", "127.0.0.1:5080")]
    [InlineData("--urls must be one http://host:port address", "--urls", "http://127.0.0.1:5080;http://127.0.0.1:5081")]
    [InlineData("Required argument missing", "reset")]
    [InlineData("--to", "backup", "--db", "a.db")]
    [InlineData("Unrecognized command or argument 'b'", "delete", "a", "b")]
    [InlineData("not a PostgreSQL URL or connection string: the PostgreSQL connection string has a key PostgreSQL does not know: 'hots'", "--db", "Hots=db;Password=x")]
    [InlineData("names no Host", "--db", "Database=scores;Username=u")]
    [InlineData("--keep-alive must be more than 0", "--keep-alive", "0")]
    [InlineData("--max-connections at least 1", "--max-connections", "0")]
    public void Mistakes_are_refused_in_process_with_code_2(string reason, params string[] args)
    {
        using var error = new StringWriter();

        var (command, code) = HostCommandLine.Parse(args, _ => null, TextWriter.Null, error);

        Assert.Null(command);
        Assert.Equal(HostCommand.ExitUsage, code);
        Assert.Contains($"Vorlix.ScoreService: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
        Assert.Contains(HostCommandLine.Usage, error.ToString(), StringComparison.Ordinal);
    }

    // The edges of what the options allow are still allowed.
    [Theory]
    [InlineData("--urls", "http://127.0.0.1:0")]
    [InlineData("--urls", "http://127.0.0.1")]
    [InlineData("--urls", "http://[::1]:5080")]
    [InlineData("--db-timeout", "300")]
    [InlineData("--max-score", "0")]
    [InlineData("--writes-per-second", "1", "--write-burst", "1", "--new-ids-per-hour", "1")]
    [InlineData("--writes-per-second", "0", "--write-burst", "0", "--new-ids-per-hour", "0")]
    public void Options_at_their_limits_are_accepted(params string[] args)
    {
        Assert.NotNull(Serve(args));
    }

    [Fact]
    public void Serving_is_the_default_with_loopback_the_file_and_the_limits_of_real_play()
    {
        var options = Serve([]);

        var library = new ScoreServerOptions { DatabasePath = "scores.db" };
        Assert.Equal(("scores.db", "http://127.0.0.1:5080", false, Durability.Normal, TimeSpan.FromSeconds(2), 1_000_000, library.Limits, false),
            (options.DatabasePath, options.Url, options.Public, options.Durability, options.DatabaseTimeout, options.MaxScore, options.Limits, options.VerifiedOnly));
        Assert.Empty(options.AllowedHosts);
        Assert.Empty(options.TrustedProxies);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Information, options.MinimumLogLevel);
        Assert.Equal(options.Url, Serve(["serve"]).Url);
    }

    [Fact]
    public void Every_serve_option_reaches_the_server()
    {
        var options = Serve(["serve", "--urls", "http://0.0.0.0:8080", "--public", "--allowed-hosts", "a.example,b.example",
            "--trust-proxy", "10.0.0.5", "--trust-proxy", "10.1.0.0/16", "--durability", "full", "--max-score", "5000",
            "--db-timeout", "0.5", "--writes-per-second", "2", "--write-burst", "4", "--new-ids-per-hour", "9",
            "--recordings-per-minute", "2", "--recording-burst", "1", "--keep-alive", "30", "--max-connections", "50",
            "--verified-only", "--log-level", "Warning", "--db", "postgres://u@db/scores"]);

        Assert.Equal("http://0.0.0.0:8080", options.Url);
        Assert.True(options.Public);
        Assert.Equal(["a.example", "b.example"], options.AllowedHosts);
        Assert.Equal(["10.0.0.5", "10.1.0.0/16"], options.TrustedProxies);
        Assert.Equal(Durability.Full, options.Durability);
        Assert.Equal(5000, options.MaxScore);
        Assert.Equal(TimeSpan.FromMilliseconds(500), options.DatabaseTimeout);
        Assert.Equal(new AbuseLimits { WritesPerSecond = 2, WriteBurst = 4, NewIdsPerHour = 9, RecordingsPerMinute = 2, RecordingBurst = 1 }, options.Limits);
        Assert.Equal((TimeSpan.FromSeconds(30), 50L), (options.KeepAliveTimeout, options.MaxConnections));
        Assert.True(options.VerifiedOnly);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, options.MinimumLogLevel);
        Assert.Equal("postgres://u@db/scores", options.DatabasePath);
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:6000")]
    public void The_address_comes_from_ASPNETCORE_URLS_when_the_command_line_names_none(string? variable, string url)
    {
        Assert.Equal(url, Serve([], name => name == "ASPNETCORE_URLS" ? variable : null).Url);
        Assert.Equal("http://127.0.0.1:7000", Serve(["--urls", "http://127.0.0.1:7000"], _ => "http://127.0.0.1:6000").Url);
    }

    [Fact]
    public void No_write_rate_means_no_limits()
    {
        Assert.Null(Serve(["--writes-per-second", "0"]).Limits);
    }

    [Theory]
    [InlineData(new[] { "backup", "--to", "copy.db" }, "backup")]
    [InlineData(new[] { "reset", "가나다", "--db", "x.db" }, "reset")]
    [InlineData(new[] { "delete", "--db", "x.db", "가나다" }, "delete")]
    public void Sub_commands_name_their_database_and_target(string[] args, string kind)
    {
        var (command, code) = HostCommandLine.Parse(args, _ => null, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        HostCommand expected = kind switch
        {
            "backup" => new BackupCommand("scores.db", "copy.db"),
            "reset" => new ResetCommand("x.db", "가나다"),
            _ => new DeleteCommand("x.db", "가나다"),
        };
        Assert.Equal(expected, command);
    }

    [Fact]
    public void Help_prints_the_commands_and_ends_the_run_with_0()
    {
        using var output = new StringWriter();

        var (command, code) = HostCommandLine.Parse(["--help"], _ => null, output, TextWriter.Null);

        Assert.Null(command);
        Assert.Equal(0, code);
        Assert.All(["serve", "backup", "reset", "delete", "--public", "--trust-proxy"], word => Assert.Contains(word, output.ToString(), StringComparison.Ordinal));
        Assert.DoesNotContain("--bench-constant", output.ToString(), StringComparison.Ordinal);
    }

    private static ScoreServerOptions Serve(string[] args, Func<string, string?>? env = null)
    {
        using var error = new StringWriter();
        var (command, code) = HostCommandLine.Parse(args, env ?? (_ => null), TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        return Assert.IsType<ServeCommand>(command).Options;
    }
}
