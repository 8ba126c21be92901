/*
 * Checks how the game turns its arguments and environment into options, exit codes and messages.
 * The in-process tests go to Startup.Parse, mostly through the Parse helper, which takes a
 * dictionary in place of the real environment, so variables set on the test machine do not change
 * the result. Tables of rows give the arguments, the variables and what must come out. The last
 * theory starts the real program as a child process without a display, on recordings that Files
 * builds once, and checks its exit code and both output streams.
 */
using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A name missing from the dictionary reads as null, as an unset variable does. Normal output
    /// is discarded, and the error text comes back whole so that a failed assertion can show it.
    /// </summary>
    private static (GameOptions? Options, int Code, string Error) Parse(string[] args, Dictionary<string, string> env)
    {
        var error = new StringWriter();
        var (options, code) = Startup.Parse(args, n => env.GetValueOrDefault(n), TextWriter.Null, error);
        return (options, code, error.ToString());
    }

    /// <summary>
    /// A null URL or seed means that neither source gave one. The fourth row mixes the sources: the
    /// URL and seed 4 of the command line beat the environment's URL and seed 9, and demo stays
    /// false because neither side names it.
    /// </summary>
    public static TheoryData<string[], string[], string?, int?, bool> Sources => new()
    {
        // args, env (name=value), expected URL, seed, demo
        { [], [], null, null, false },
        { ["--score-service", "http://a:1", "--seed", "5", "--demo"], [], "http://a:1", 5, true },
        { [], ["VORLIX_SCORE_SERVICE=http://env:2", "VORLIX_SEED=9", "VORLIX_DEMO=1"], "http://env:2", 9, true },
        { ["--score-service", "http://cli:3", "--seed", "4"], ["VORLIX_SCORE_SERVICE=http://env:2", "VORLIX_SEED=9"], "http://cli:3", 4, false },
        { [], ["VORLIX_DEMO=yes"], null, null, true },
        { [], ["VORLIX_DEMO=0"], null, null, false },
        { [], ["VORLIX_DEMO=False"], null, null, false },
        // The flag wins over a value it would not need to read.
        { ["--demo"], ["VORLIX_DEMO=maybe"], null, null, true },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_command_line_wins_over_the_environment(string[] args, string[] env, string? url, int? seed, bool demo)
    {
        // Splits at the first '=' only, so a value may itself hold one. Naming a variable twice in
        // a row's list would make ToDictionary throw.
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // These rows give no --data-dir, so the data folder has to be worked out from the
        // environment, and HOME gives it a base.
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
        // The culprit must appear in the message: the option itself when it is unknown, its value
        // when only the value is wrong.
        var (options, code, error) = Parse(args, new() { ["HOME"] = "/h" });
        Assert.Null(options);
        Assert.Equal(Startup.ExitUsage, code);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each message names the source at fault, the flag or the variable. 99999999999 is a whole
    /// number but lies above 2147483647, the largest int, so it is refused like text. With --seed
    /// abc and VORLIX_SEED=4 the bad flag is still an error: the good variable is no fallback.
    /// </summary>
    public static TheoryData<string[], string[], string> Messages => new()
    {
        // args, env (name=value), the one line said
        { ["--seed", "abc"], [], "vorlix: --seed must be a whole number, not 'abc'" },
        { ["--seed", "1.5"], [], "vorlix: --seed must be a whole number, not '1.5'" },
        { ["--seed", "99999999999"], [], "vorlix: --seed must be a whole number, not '99999999999'" },
        { [], ["VORLIX_SEED=x"], "vorlix: VORLIX_SEED must be a whole number, not 'x'" },
        { ["--seed", "abc"], ["VORLIX_SEED=4"], "vorlix: --seed must be a whole number, not 'abc'" },
        { ["--score-service", "ftp://scores.example"], [], "vorlix: --score-service must be an http or https URL, not 'ftp://scores.example'" },
        { ["--score-service", "not a url"], [], "vorlix: --score-service must be an http or https URL, not 'not a url'" },
        { ["--score-service", "/relative/path"], [], "vorlix: --score-service must be an http or https URL, not '/relative/path'" },
        { [], ["VORLIX_SCORE_SERVICE=file:///etc/passwd"], "vorlix: VORLIX_SCORE_SERVICE must be an http or https URL, not 'file:///etc/passwd'" },
        { [], ["VORLIX_DEMO=maybe"], "vorlix: VORLIX_DEMO must be 1 or 0 (or yes/no, true/false), not 'maybe'" },
        { [], ["VORLIX_DEMO=2"], "vorlix: VORLIX_DEMO must be 1 or 0 (or yes/no, true/false), not '2'" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_bad_value_says_in_one_vorlix_line_what_it_must_be_and_exits_2(string[] args, string[] env, string line)
    {
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        vars["HOME"] = "/h";
        var (options, code, error) = Parse(args, vars);
        Assert.Null(options);
        Assert.Equal(Startup.ExitUsage, code);
        // Comparing the whole list also proves that no second line was written. The split drops
        // the empty piece after the last line break.
        Assert.Equal([line], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The URL comes out exactly as typed, so the slash at the end of the second one is still there
    /// after parsing.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("https://scores.example/")]
    public void Http_and_https_score_services_are_taken(string url) =>
        Assert.Equal(url, Parse(["--score-service", url], new() { ["HOME"] = "/h" }).Options!.ScoreServiceUrl);

    [Fact]
    public void Help_names_the_data_files_and_the_exit_codes()
    {
        var output = new StringWriter();
        // The lookup answers null for every name, so help has to work even without HOME. Options
        // are null here too, although the code is 0: a caller must go by the code to tell help
        // from a bad command line.
        var (options, code) = Startup.Parse(["--help"], _ => null, output, TextWriter.Null);
        Assert.Null(options);
        Assert.Equal(0, code);
        var help = output.ToString();
        // The exit code entries carry the two spaces between number and meaning, so a change to
        // the help's column spacing fails here.
        foreach (var named in new[] { "settings.json", "scores.db", "crash.log", "replays/", "Exit codes", "0  left", "1  no display", "2  a bad command line", "3  a crash" })
        {
            Assert.Contains(named, help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_message_of_a_bad_command_line_starts_with_vorlix()
    {
        // Two faults at once: an unknown option, and --seed with no value after it.
        var (_, code, error) = Parse(["--bogus", "--seed"], new() { ["HOME"] = "/h" });
        Assert.Equal(Startup.ExitUsage, code);
        var lines = error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Assert.All passes on an empty list, so the count is checked first. Two faults must give
        // at least two lines.
        Assert.True(lines.Length >= 2);
        Assert.All(lines, l => Assert.StartsWith("vorlix: ", l, StringComparison.Ordinal));
        Assert.StartsWith("vorlix: ", Display.Missing, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_seed_in_the_environment_exits_2() =>
        Assert.Equal(Startup.ExitUsage, Parse([], new() { ["HOME"] = "/h", ["VORLIX_SEED"] = "x" }).Code);

    /// <summary>
    /// A given --data-dir is used as it stands, while an XDG folder gets "vorlix" added. An empty
    /// or a relative XDG_CONFIG_HOME counts as unset, and the folder falls back to .config under
    /// HOME.
    /// </summary>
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

    /// <summary>Files for the executable's cases: a recording, one with a byte flipped half way, one whose start no game has.</summary>
    private static readonly Lazy<string> Files = new(() =>
    {
        // Runs once, on the first use of Files.Value. The later rows share the folder, so a case
        // must leave the recordings in it as they are.
        var dir = Paths.NewTempDir();
        var good = Recordings.TappedGame();
        File.WriteAllBytes(Path.Combine(dir, "good.vrx"), good);
        // Works on a copy, because the good bytes are decoded again below.
        var flipped = (byte[])good.Clone();
        // XOR with a value other than zero changes the byte whatever it was, so the damage is
        // certain.
        flipped[flipped.Length / 2] ^= 0x5a;
        File.WriteAllBytes(Path.Combine(dir, "flipped.vrx"), flipped);
        var played = Recording.Decode(good);
        // Copies everything from the played game except the obstacle timer, set to 99. Encoding it
        // anew gives a well-formed recording, so it is not turned away as damaged with exit 1 but
        // gets as far as the check of its start, which ends in exit 4.
        var forged = new Recording
        {
            Seed = played.Seed,
            StartedUnixMs = played.StartedUnixMs,
            Start = played.Start,
            State = played.State.With(CarriedValues.TimerEnemy, 99f),
            Frames = played.Frames,
            Ghost = played.Ghost,
            End = played.End,
            Score = played.Score,
            Score2 = played.Score2,
            SecondHashes = played.SecondHashes,
            FinalHash = played.FinalHash,
        };
        File.WriteAllBytes(Path.Combine(dir, "forged-start.vrx"), forged.Encode());
        // A folder bearing a recording's extension: it exists, so it needs a message other than
        // the one for a missing file.
        Directory.CreateDirectory(Path.Combine(dir, "folder.vrx"));
        return dir;
    });

    /// <summary>
    /// Exit 1 is for a recording that cannot be read, 2 for options that do not go together, and 4
    /// for one that reads well but fails the check. That last verdict is printed as JSON on stdout,
    /// not said on stderr.
    /// </summary>
    public static TheoryData<string, int, string, string> ExecutableCases => new()
    {
        // arguments ({0} is the files' folder), exit code, said on stderr, printed on stdout
        { "--verify {0}/missing.vrx", 1, "vorlix: cannot verify '{0}/missing.vrx': there is no such file", "" },
        { "--replay {0}/missing.vrx", 1, "vorlix: cannot replay '{0}/missing.vrx': there is no such file", "" },
        { "--verify {0}/folder.vrx", 1, "vorlix: cannot verify '{0}/folder.vrx': it is a folder, not a recording", "" },
        { "--verify {0}/flipped.vrx", 1, "vorlix: cannot verify '{0}/flipped.vrx': the recording is damaged", "" },
        { "--verify {0}/forged-start.vrx", 4, "", "\"problem\":\"the start's obstacle timer is out of its range\"" },
        { "--verify {0}/good.vrx --replay {0}/good.vrx", 2, "vorlix: --verify and --replay cannot be used together", "" },
        { "--seed 3 --verify {0}/good.vrx", 2, "vorlix: --seed cannot be used with --verify", "" },
        { "--help", 0, "", "G, \"GhostYN\"" },
        { "--help", 0, "", "Escape leaves" },
    };

    /// <summary>
    /// The executable's own messages, without a display: each says in a player's words what is
    /// wrong and starts with "vorlix:", never the runtime's text.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExecutableCases))]
    public async Task The_executable_says_what_is_wrong_in_its_own_words(string arguments, int exit, string said, string printed)
    {
        var dir = Files.Value;
        var info = new ProcessStartInfo(Paths.Game) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The text is split before the folder is filled in, so a temporary path with a space in it
        // stays one argument.
        foreach (var a in arguments.Split(' '))
        {
            info.ArgumentList.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, a, dir));
        }
        // Keeps the run away from the settings and scores of whoever runs the tests.
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(dir, "data"));
        // With both variables gone no window can open, so each case has to be settled before the
        // game needs one.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info)!;
        // Reading stdout starts before stderr is awaited. Read one after the other, a full pipe on
        // the second could block the child while the test waits on the first.
        var reading = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        var stdout = await reading;
        // ExitCode can be read only once the process has ended, and the end of both streams does
        // not yet promise that.
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exit == p.ExitCode, $"exit {p.ExitCode}: {stderr}");
        Assert.All(lines, l => Assert.StartsWith("vorlix: ", l, StringComparison.Ordinal));
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, said, dir), stderr, StringComparison.Ordinal);
        Assert.Contains(printed, stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u0027", stdout, StringComparison.Ordinal);
        // These two phrases belong to .NET's own exceptions for a missing file and for a folder
        // opened as a file.
        Assert.DoesNotContain("Could not find", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Access to the path", stderr, StringComparison.Ordinal);
    }
}
