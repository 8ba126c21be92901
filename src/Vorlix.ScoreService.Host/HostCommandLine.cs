using System.CommandLine;

namespace Vorlix.ScoreService.Host;

/// <summary>
/// The stand-alone service's command line (System.CommandLine). <c>serve</c> is the default, so
/// <c>--urls URL --db FILE</c> alone still serves. A mistake stops with exit code 2 and the reason
/// before any file or port is touched.
/// </summary>
public static class HostCommandLine
{
    public const string Usage = "usage: Vorlix.ScoreService [serve|backup|reset|delete] [--db FILE|URL] [options]; see --help";
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DefaultDatabase = "scores.db";

    /// <summary>The command to run, or null with the exit code when the run ends here (help, or a usage error).</summary>
    public static (HostCommand? Command, int ExitCode) Parse(string[] args, Func<string, string?> env, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(error);
        var db = new Option<string>("--db") { Description = "SQLite file, or PostgreSQL as postgres://user:password@host:port/database or a connection string", HelpName = "FILE|URL", Recursive = true, DefaultValueFactory = _ => DefaultDatabase };
        var serve = ServeOptions.Create();
        var root = new RootCommand("Vorlix score service: the game's list, save and login endpoints.") { db };
        serve.AddTo(root);
        var serveCommand = new Command("serve", "Serve the endpoints until Ctrl+C (the default).");
        serve.AddTo(serveCommand);
        var to = new Option<string>("--to") { Description = "The new file to write", HelpName = "FILE", Required = true };
        var backup = new Command("backup", "Copy an SQLite database while it is in use (PostgreSQL: pg_dump).") { to };
        var resetId = new Argument<string>("USER_ID") { Description = "The player, as the game sends it" };
        var reset = new Command("reset", "Set a player's scores to 0.") { resetId };
        var deleteId = new Argument<string>("USER_ID") { Description = "The player, as the game sends it" };
        var delete = new Command("delete", "Remove a player's record.") { deleteId };
        root.Add(serveCommand);
        root.Add(backup);
        root.Add(reset);
        root.Add(delete);

        HostCommand? chosen = null;
        string? problem = null;
        int Serve(ParseResult r)
        {
            problem = serve.Read(r, r.GetValue(db)!, env, out var options);
            chosen = options is null ? null : new ServeCommand(options);
            return problem is null ? HostCommand.ExitOk : HostCommand.ExitUsage;
        }
        root.SetAction(Serve);
        serveCommand.SetAction(Serve);
        backup.SetAction(r => Choose(new BackupCommand(r.GetValue(db)!, r.GetValue(to)!)));
        reset.SetAction(r => Choose(new ResetCommand(r.GetValue(db)!, r.GetValue(resetId)!)));
        delete.SetAction(r => Choose(new DeleteCommand(r.GetValue(db)!, r.GetValue(deleteId)!)));
        int Choose(HostCommand command)
        {
            chosen = command;
            return HostCommand.ExitOk;
        }

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"Vorlix.ScoreService: {e.Message}");
            }
            error.WriteLine(Usage);
            return (null, HostCommand.ExitUsage);
        }
        var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (problem is not null || (chosen?.Database is { } database && database.Trim().Length == 0))
        {
            error.WriteLine($"Vorlix.ScoreService: {problem ?? "--db must name a file or a database"}");
            error.WriteLine(Usage);
            return (null, HostCommand.ExitUsage);
        }
        return (chosen, code);
    }
}
