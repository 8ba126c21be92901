namespace Vorlix.ScoreService.Storage;

/// <summary>Opens the backend that <c>--db</c> names, its schema up to date.</summary>
public static class StorageFactory
{
    public static async Task<IScoreStorage> OpenAsync(string database, Durability durability, TimeSpan deadline, TimeProvider clock, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(database);
        return DatabaseTarget.IsPostgres(database)
            ? await PostgresScoreStorage.OpenAsync(DatabaseTarget.ToConnectionString(database), deadline, clock, ct).ConfigureAwait(false)
            : await SqliteScoreStorage.OpenAsync(database, durability, deadline, clock, ct).ConfigureAwait(false);
    }
}
