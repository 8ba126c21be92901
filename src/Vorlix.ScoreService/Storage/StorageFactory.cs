namespace Vorlix.ScoreService.Storage;

/// <summary>Opens the backend that <c>--db</c> names, its schema up to date.</summary>
public static class StorageFactory
{
    public static Task<IScoreStorage> OpenAsync(string database, IReadOnlyList<IStorageBackend> backends, StorageSettings settings, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(backends);
        ArgumentNullException.ThrowIfNull(settings);
        if (backends.FirstOrDefault(b => b.Takes(database)) is { } backend)
        {
            return backend.OpenAsync(database, settings, ct);
        }
        // Taken for a file, a server's address would become an empty database named after it,
        // password and all.
        return DatabaseForm.NamesServer(database)
            ? Task.FromException<IScoreStorage>(new ArgumentException(
                "the database names a database server, and this score service keeps its scores in an SQLite file; the score service's own executable (Vorlix.ScoreService.Host) serves PostgreSQL"))
            : OpenSqliteAsync(database, settings, ct);
    }

    private static async Task<IScoreStorage> OpenSqliteAsync(string database, StorageSettings settings, CancellationToken ct) =>
        await SqliteScoreStorage.OpenAsync(database, settings.Durability, settings.Deadline, settings.Clock, ct).ConfigureAwait(false);
}
