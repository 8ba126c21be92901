namespace Vorlix.ScoreService.Host;

/// <summary>What the command line asked the stand-alone service to do.</summary>
public abstract record HostCommand(string Database)
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoSuchPlayer = 3;
}

/// <summary>Serve the game's endpoints until SIGINT or SIGTERM.</summary>
public sealed record ServeCommand(ScoreServerOptions Options) : HostCommand(Options.DatabasePath);

/// <summary>An online copy of an SQLite database into a new file.</summary>
public sealed record BackupCommand(string Database, string To) : HostCommand(Database);

/// <summary>Clear one player's scores, keeping the row.</summary>
public sealed record ResetCommand(string Database, string UserId) : HostCommand(Database);

/// <summary>Remove one player's row.</summary>
public sealed record DeleteCommand(string Database, string UserId) : HostCommand(Database);
