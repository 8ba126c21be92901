using System.Net;
using Microsoft.Data.Sqlite;
using Vorlix.ScoreService.Host;

namespace Vorlix.ScoreService.Tests;

/// <summary>What an operator runs and reads: health, metrics, and the backup, reset and delete commands.</summary>
public class OperationsTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Health_is_200_while_the_database_answers_and_503_when_it_does_not(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        using (var healthy = await service.GetAsync("healthz"))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        }

        // Tables gone from under the service, as after a restore gone wrong.
        using (var connection = service.Database.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "DROP TABLE schema_version;";
            command.ExecuteNonQuery();
        }

        using var broken = await service.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken.StatusCode);
        Assert.NotNull(broken.Headers.RetryAfter);
    }

    [Fact]
    public async Task Metrics_count_requests_per_endpoint_and_refusals_per_rule()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("m", 0, 1, 0, 1);
        await service.ListAsync("m");
        await service.GetAsync(GameUrls.Login("m", "maybe"));

        var text = await service.Http.GetStringAsync("metrics");

        Assert.Contains("http_requests_received_total{code=\"200\",method=\"GET\",controller=\"\",action=\"\",endpoint=\"/game_vorlix/jumsu_save.php\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("http_request_duration_seconds_count{code=\"200\",method=\"GET\",controller=\"\",action=\"\",endpoint=\"/game_vorlix/jumsu_list.php\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("vorlix_rejected_requests_total{rule=\"input\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("vorlix_write_queue_depth 0", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Backup_writes_a_file_that_opens_with_the_same_rows()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        var copy = Path.Combine(database.Folder, "copy.db");
        string[] lists;
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 0, 1520, 0, 340);
            await service.LoginAsync("라마바", "Y");
            // Taken while the server runs: the online backup needs no pause.
            await AssertRunAsync(0, "", "backup", "--db", database.Target, "--to", copy);
            lists = [await service.ListAsync("가나다"), await service.ListAsync("라마바")];
        }

        using var copied = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        copied.Open();
        using (var check = copied.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        using var copyDatabase = TestDatabase.Existing(copy);
        await using var fromCopy = await TestService.StartAsync(copyDatabase);
        Assert.Equal(lists, new[] { await fromCopy.ListAsync("가나다"), await fromCopy.ListAsync("라마바") });
        await AssertRunAsync(1, $"{copy} already exists", "backup", "--db", database.Target, "--to", copy);
    }

    [Theory]
    [InlineData("reset", "가나다|0|0|0|0|2|가나다|N|")]
    [InlineData("delete", "")]
    public async Task Reset_clears_a_players_scores_and_delete_removes_the_row(string command, string listAfter)
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 3, 2000, 4, 900);
            await service.SaveAsync("가나다", 3, 1000, 4, 100);
            await service.LoginAsync("가나다", "N");
            await service.SaveAsync("other", 0, 5, 0, 5);
        }

        // The id as a person types it on a terminal may be decomposed; it names the same player.
        await AssertRunAsync(0, "", command, "--db", database.Target, "\u1100\u1161\u1102\u1161\u1103\u1161");
        await AssertRunAsync(3, "no player 'nobody'", command, "--db", database.Target, "nobody");

        await using var after = await TestService.StartAsync(database);
        Assert.StartsWith(listAfter, await after.ListAsync("가나다"));
        Assert.StartsWith("other|0|5|0|5|1|", await after.ListAsync("other"));
    }

    [Theory]
    [InlineData("backup", "--to", "x.db")]
    [InlineData("reset", "x")]
    public async Task Commands_on_a_database_that_is_not_there_fail_with_1(params string[] args)
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "missing.db");

        await AssertRunAsync(1, "does not exist", [.. args, "--db", missing]);
        Assert.False(File.Exists(missing));
    }

    [Fact]
    public async Task Backup_of_postgresql_points_to_pg_dump()
    {
        await AssertRunAsync(2, "use pg_dump", "backup", "--db", "postgres://u@127.0.0.1:1/scores", "--to", "x.sql");
    }

    /// <summary>The command line as the host runs it, in process: the exit code and what it wrote to stderr.</summary>
    internal static async Task<(int Code, string Error)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var (command, code) = HostCommandLine.Parse(args, _ => null, output, error);
        if (command is not null)
        {
            code = await HostCommands.RunAsync(command, output, error, CancellationToken.None);
        }
        return (code, error.ToString());
    }

    private static async Task AssertRunAsync(int code, string said, params string[] args)
    {
        var (exit, error) = await RunAsync(args);
        Assert.True(code == exit, $"exit {exit}: {error}");
        Assert.Contains(said, error, StringComparison.Ordinal);
    }
}
