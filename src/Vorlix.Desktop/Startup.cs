/*
 * Turns the arguments and environment into one checked set of options, or an exit code with the
 * reason on the error writer. Parsing runs in two stages: the command-line library first rejects
 * malformed arguments, then the root command's action checks the values and falls back to
 * environment variables. The action can only return a number, so it hands its result back through
 * two captured locals, one for the options and one for the first problem found.
 */
using System.CommandLine;
using System.Globalization;

namespace Vorlix.Desktop;

/// <summary>
/// Reads the command line and the environment into <see cref="GameOptions"/>. Each option has
/// an environment variable of the same meaning; the command line wins.
/// </summary>
public static class Startup
{
    public const int ExitUsage = 2;

    /// <summary>The options, or null with the exit code when the run ends here (help, or a usage error).</summary>
    public static (GameOptions? Options, int ExitCode) Parse(string[] args, Func<string, string?> env, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(env);
        var score = new Option<string?>("--score-service") { Description = "Base URL of the score service (VORLIX_SCORE_SERVICE)", HelpName = "URL" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the game's files, listed below (VORLIX_DATA_DIR)", HelpName = "DIR" };
        // Read as text: the parser's own message for a bad number names a .NET type.
        var seed = new Option<string?>("--seed") { Description = "Seed of the game's random numbers, a whole number (VORLIX_SEED)", HelpName = "N" };
        var demo = new Option<bool>("--demo") { Description = "Let a bot play (VORLIX_DEMO=1)" };
        var verify = new Option<string?>("--verify") { Description = "Simulate a recorded game without a window and print the result as JSON (exit 0 matches, 4 differs, 1 unreadable)", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Watch a recorded game: Space pauses, Right steps, 1/2/4 set the speed, Escape leaves", HelpName = "FILE" };
        var root = new RootCommand("Vorlix: steer through the columns, alone or two side by side.") { score, dataDir, seed, demo, verify, replay };
        BuildInfo.Attach(root);
        HelpAfterOptions.Attach(root);

        GameOptions? chosen = null;
        string? problem = null;
        // Runs only inside Invoke below, and not when help is asked for, so the options then stay
        // null. Each failed check returns at once, so one problem is reported per run.
        root.SetAction(r =>
        {
            var seedValue = 0;
            // The source's name travels with the text so the message blames the right one. A bad
            // --seed is an error even if VORLIX_SEED holds a good number.
            var seedText = r.GetValue(seed) is { } given ? ("--seed", given) : ("VORLIX_SEED", NonEmpty(env("VORLIX_SEED")));
            // Takes a sign and digits only, whatever the machine's culture: "-5" passes, while
            // "1,000", " 5" and "3000000000" (beyond int) are refused.
            if (seedText.Item2 is { } text && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seedValue))
            {
                problem = $"{seedText.Item1} must be a whole number, not '{text}'";
                return ExitUsage;
            }
            // Only a seed from the command line is passed on here; one from VORLIX_SEED does not
            // count.
            if (GameOptions.Conflict(r.GetValue(verify), r.GetValue(replay), r.GetValue(seed) is not null) is { } conflict)
            {
                problem = conflict;
                return ExitUsage;
            }
            var demoOn = r.GetValue(demo);
            // With --demo given the variable is not read, so a bad value there goes unnoticed.
            if (!demoOn && NonEmpty(env("VORLIX_DEMO")) is { } demoText && !TryYesNo(demoText, out demoOn))
            {
                problem = $"VORLIX_DEMO must be 1 or 0 (or yes/no, true/false), not '{demoText}'";
                return ExitUsage;
            }
            var (urlSource, url) = r.GetValue(score) is { } cliUrl ? ("--score-service", cliUrl) : ("VORLIX_SCORE_SERVICE", NonEmpty(env("VORLIX_SCORE_SERVICE")));
            if (url is not null && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
            {
                problem = $"{urlSource} must be an http or https URL, not '{url}'";
                return ExitUsage;
            }
            // A missing seed stays null, distinct from a seed of 0.
            chosen = new GameOptions
            {
                ScoreServiceUrl = url,
                DataDir = Path.GetFullPath(r.GetValue(dataDir) ?? NonEmpty(env("VORLIX_DATA_DIR")) ?? DataFolder.Default(env)),
                Seed = seedText.Item2 is null ? null : seedValue,
                Demo = demoOn,
                VerifyFile = r.GetValue(verify),
                ReplayFile = r.GetValue(replay),
            };
            return 0;
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"vorlix: {e.Message}");
            }
            error.WriteLine("vorlix: see 'Vorlix --help' for the options");
            return (null, ExitUsage);
        }
        // Help text goes to the caller's writer, and its exit code is returned with null options.
        var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (problem is not null)
        {
            error.WriteLine($"vorlix: {problem}");
            return (null, ExitUsage);
        }
        return (chosen, code);
    }

    /// <summary>
    /// A variable that is set but blank counts as unset.
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>
    /// The return value says whether the word was recognised, the out value what it meant: "no"
    /// gives true with yes false, "maybe" gives false.
    /// </summary>
    private static bool TryYesNo(string s, out bool yes)
    {
        yes = s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("yes", StringComparison.OrdinalIgnoreCase);
        return yes || s == "0" || s.Equals("false", StringComparison.OrdinalIgnoreCase) || s.Equals("no", StringComparison.OrdinalIgnoreCase);
    }
}
