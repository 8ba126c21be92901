/*
 * Opens PostgreSQL score storage for targets that name a server: OpenAsync turns the URL or key
 * list into an Npgsql connection string and takes just the deadline and clock from the settings.
 */
namespace Vorlix.ScoreService.Storage;

/// <summary>PostgreSQL through Npgsql, for a <c>postgres://</c> URL or a connection string.</summary>
public sealed class PostgresBackend : IStorageBackend
{
    public static PostgresBackend Instance { get; } = new();

    public bool Takes(string database) => DatabaseTarget.IsPostgres(database);

    public async Task<IScoreStorage> OpenAsync(string database, StorageSettings settings, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return await PostgresScoreStorage.OpenAsync(DatabaseTarget.ToConnectionString(database), settings.Deadline, settings.Clock, ct).ConfigureAwait(false);
    }
}
