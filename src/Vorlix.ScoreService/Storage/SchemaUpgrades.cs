using System.Data.Common;
using System.Globalization;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// Brings a database to the schema this build speaks. Step n takes version n-1 to n; the version
/// is one row of <c>schema_version</c>. A file made before versioning has the scores table and no
/// version row: it counts as version 0, and step 1 (CREATE TABLE IF NOT EXISTS) leaves its rows
/// alone. All steps run in one transaction, so a crash half way leaves the old version whole.
/// </summary>
internal static class SchemaUpgrades
{
    /// <summary>
    /// Version 2 added the verified best score that a replayed game can raise; version 3 the last
    /// verified score and the count of verified games, and the recordings already counted;
    /// version 4 each player's look-alike skeleton, indexed.
    /// </summary>
    public const int Current = 4;

    /// <summary>
    /// Runs the missing steps. <paramref name="lockSql"/>, when given, runs first inside the
    /// transaction so that instances starting together upgrade one at a time.
    /// </summary>
    public static async Task<int> UpgradeAsync(DbConnection connection, IReadOnlyList<string> steps, string beginSql, string? lockSql, CancellationToken ct)
    {
        if (steps.Count != Current)
        {
            throw new InvalidOperationException($"{steps.Count} upgrade steps for schema version {Current}");
        }
        await ExecuteAsync(connection, beginSql, ct).ConfigureAwait(false);
        try
        {
            if (lockSql is not null)
            {
                await ExecuteAsync(connection, lockSql, ct).ConfigureAwait(false);
            }
            await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", ct).ConfigureAwait(false);
            var found = await ReadVersionAsync(connection, ct).ConfigureAwait(false);
            if (found > Current)
            {
                throw new InvalidOperationException(
                    $"the database has schema version {found}, newer than this service's {Current}; run a newer service");
            }
            for (var version = (found ?? 0) + 1; version <= Current; version++)
            {
                await ExecuteAsync(connection, steps[version - 1], ct).ConfigureAwait(false);
            }
            var setVersion = found is null
                ? $"INSERT INTO schema_version (version) VALUES ({Current});"
                : $"UPDATE schema_version SET version = {Current};";
            await ExecuteAsync(connection, setVersion, ct).ConfigureAwait(false);
            await ExecuteAsync(connection, "COMMIT;", ct).ConfigureAwait(false);
            return found ?? 0;
        }
        catch
        {
            await ExecuteAsync(connection, "ROLLBACK;", CancellationToken.None).ConfigureAwait(false);
            throw;
        }
    }

    private static async Task<int?> ReadVersionAsync(DbConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT version FROM schema_version;";
        var value = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
