namespace Vorlix.ScoreService.Storage;

/// <summary>How long a database call may wait, how hard a commit holds, and where the dates come from.</summary>
public sealed record StorageSettings(Durability Durability, TimeSpan Deadline, TimeProvider Clock);

/// <summary>
/// A database the service can keep its scores in besides an SQLite file (the service's own
/// executable adds PostgreSQL). Asked in order; a target no backend takes is an SQLite path,
/// unless it is written as a database server's address, which is then refused.
/// </summary>
public interface IStorageBackend
{
    /// <summary>Whether <paramref name="database"/> is this backend's to open (it may still refuse it when opening).</summary>
    bool Takes(string database);

    /// <summary>Opens it with its schema up to date; a target written wrongly is an <see cref="ArgumentException"/> that names no password.</summary>
    Task<IScoreStorage> OpenAsync(string database, StorageSettings settings, CancellationToken ct);
}
