namespace Vorlix.Desktop.Tests;

public class CommandLineTests
{
    private static (GameOptions? Options, int Code, string Error) Parse(string[] args, Dictionary<string, string> env)
    {
        var error = new StringWriter();
        var (options, code) = Startup.Parse(args, n => env.GetValueOrDefault(n), TextWriter.Null, error);
        return (options, code, error.ToString());
    }

    public static TheoryData<string[], string[], string?, int?, bool> Sources => new()
    {
        // args, env (name=value), expected URL, seed, demo
        { [], [], null, null, false },
        { ["--score-service", "http://a:1", "--seed", "5", "--demo"], [], "http://a:1", 5, true },
        { [], ["VORLIX_SCORE_SERVICE=http://env:2", "VORLIX_SEED=9", "VORLIX_DEMO=1"], "http://env:2", 9, true },
        { ["--score-service", "http://cli:3", "--seed", "4"], ["VORLIX_SCORE_SERVICE=http://env:2", "VORLIX_SEED=9"], "http://cli:3", 4, false },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_command_line_wins_over_the_environment(string[] args, string[] env, string? url, int? seed, bool demo)
    {
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        vars["HOME"] = "/home/someone";
        var (options, code, error) = Parse(args, vars);
        Assert.True(code == 0, error);
        Assert.Equal((url, seed, demo), (options!.ScoreServiceUrl, options.Seed, options.Demo));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--seed", "many" }, "many")]
    [InlineData(new[] { "--score-service", "not a url" }, "not a url")]
    public void A_bad_command_line_is_named_and_exits_2(string[] args, string named)
    {
        var (options, code, error) = Parse(args, new() { ["HOME"] = "/h" });
        Assert.Null(options);
        Assert.Equal(Startup.ExitUsage, code);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_seed_in_the_environment_exits_2() =>
        Assert.Equal(Startup.ExitUsage, Parse([], new() { ["HOME"] = "/h", ["VORLIX_SEED"] = "x" }).Code);

    [SkippableTheory]
    [InlineData(new[] { "--data-dir", "/tmp/given" }, "", "/tmp/given")]
    [InlineData(new string[0], "/xdg", "/xdg/vorlix")]
    [InlineData(new string[0], "", "/home/someone/.config/vorlix")]
    [InlineData(new string[0], "relative/ignored", "/home/someone/.config/vorlix")]
    public void The_data_folder_follows_the_user_config_folder(string[] args, string xdg, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "XDG folders are a Linux convention");
        var env = new Dictionary<string, string> { ["HOME"] = "/home/someone", ["XDG_CONFIG_HOME"] = xdg };
        Assert.Equal(expected, Parse(args, env).Options!.DataDir);
    }
}
