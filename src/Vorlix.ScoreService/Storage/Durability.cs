namespace Vorlix.ScoreService.Storage;

/// <summary>What an acknowledged save survives (SQLite; PostgreSQL follows its server's settings).</summary>
public enum Durability
{
    /// <summary>synchronous=NORMAL in WAL mode: a crash or kill of the service; not a power loss.</summary>
    Normal,

    /// <summary>synchronous=FULL: also a power loss or an OS crash, at the cost of a sync per commit.</summary>
    Full,
}
