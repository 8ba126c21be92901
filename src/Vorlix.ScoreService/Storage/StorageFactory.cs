using System.Data.Common;

namespace Vorlix.ScoreService.Storage;

/// <summary>Opens the backend that <c>--db</c> names, its schema up to date.</summary>
public static class StorageFactory
{
    public static Task<IScoreStorage> OpenAsync(string database, Durability durability, TimeSpan deadline, TimeProvider clock, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(database);
        // Settled before DatabaseTarget is asked: a build without PostgreSQL never reaches Npgsql,
        // not even to tell a connection string from a path.
        if (!ServiceFeatures.IsPostgresSupported)
        {
            return NamesPostgres(database)
                ? Task.FromException<IScoreStorage>(new NotSupportedException(
                    "PostgreSQL is left out of this build of the score service, which keeps its scores in an SQLite file; the score service's own executable serves PostgreSQL"))
                : OpenSqliteAsync(database, durability, deadline, clock, ct);
        }
        return DatabaseTarget.IsPostgres(database)
            ? OpenPostgresAsync(database, deadline, clock, ct)
            : OpenSqliteAsync(database, durability, deadline, clock, ct);
    }

    private static async Task<IScoreStorage> OpenSqliteAsync(string database, Durability durability, TimeSpan deadline, TimeProvider clock, CancellationToken ct) =>
        await SqliteScoreStorage.OpenAsync(database, durability, deadline, clock, ct).ConfigureAwait(false);

    private static async Task<IScoreStorage> OpenPostgresAsync(string database, TimeSpan deadline, TimeProvider clock, CancellationToken ct) =>
        await PostgresScoreStorage.OpenAsync(DatabaseTarget.ToConnectionString(database), deadline, clock, ct).ConfigureAwait(false);

    // What DatabaseTarget takes for PostgreSQL, told without Npgsql: a postgres:// URL, or a
    // connection string naming a host (Npgsql's "Server" is the same key).
    private static bool NamesPostgres(string database)
    {
        if (database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (!database.Contains('=', StringComparison.Ordinal))
        {
            return false;
        }
        try
        {
            var pairs = new DbConnectionStringBuilder { ConnectionString = database };
            return pairs.TryGetValue("Host", out var host) && host is string { Length: > 0 }
                || pairs.TryGetValue("Server", out var server) && server is string { Length: > 0 };
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
