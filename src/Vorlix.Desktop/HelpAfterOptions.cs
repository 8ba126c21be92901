/*
 * Prints the standard help and then a fixed text on files and exit codes. Attach replaces the root
 * command's help action with this wrapper, which holds the replaced action, runs it first and
 * returns its exit code.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Vorlix.Desktop;

/// <summary>What --help says after the options: the files the game keeps in its data folder, and its exit codes.</summary>
internal sealed class HelpAfterOptions(HelpAction standard) : SynchronousCommandLineAction
{
    public const string Text = """
        Files in the data folder:
          settings.json  the sound choice (M), whether the ghost of your best game flies beside you
                         (G, "GhostYN"), the best scores and the last name typed
          scores.db      the database of the embedded score service
          crash.log      what went wrong, when the game crashed
          replays/       recorded games

        Exit codes:
          0  left through the exit sequence (Escape, Home, Menu, Exit, closing the window, SIGTERM, SIGINT, SIGHUP)
          1  no display to open the window on
          2  a bad command line or environment variable
          3  a crash (the details are in crash.log)
          4  --verify: the recorded game came out differently
        """;

    public static void Attach(RootCommand root)
    {
        // Single throws unless the command has exactly one help option; a RootCommand comes with
        // one.
        var help = root.Options.OfType<HelpOption>().Single();
        // The cast needs the library's own HelpAction still in place: a second Attach would find
        // this wrapper there and throw.
        help.Action = new HelpAfterOptions((HelpAction)help.Action!);
    }

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        var code = standard.Invoke(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine(Text);
        return code;
    }
}
