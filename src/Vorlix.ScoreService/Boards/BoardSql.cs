using System.Data.Common;
using System.Globalization;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards' statements, in the SQL both databases share, and the few helpers that run them.
/// Calls are asynchronous for PostgreSQL; Microsoft.Data.Sqlite completes them synchronously, so
/// the SQLite writer's thread can run the same code.
/// </summary>
internal static class BoardSql
{
    public const string EntryColumns = """
        SELECT e.id, e.user_id, e.score, e.seconds, e.verified_ms, e.rules, e.recording_id, r.outline
        FROM board_entries e JOIN board_recordings r ON r.id = e.recording_id
        """;

    public const string FindEntry = EntryColumns + " WHERE e.period = @period AND e.user_id = @user;";

    // Entries from the first game of @score (skipping @skip of them) down: the index
    // (period, score DESC, verified_ms, id) read in order.
    public const string EntriesFrom = EntryColumns + """
         WHERE e.period = @period AND e.score <= @score
        ORDER BY e.score DESC, e.verified_ms, e.id LIMIT @limit OFFSET @skip;
        """;

    public const string Bands = "SELECT band, n FROM board_band_counts WHERE period = @period ORDER BY band DESC;";

    public const string ScoresInBand = """
        SELECT score, n FROM board_score_counts WHERE period = @period AND score >= @low AND score < @high
        ORDER BY score DESC;
        """;

    public const string Rank = """
        SELECT (SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = @period AND band > @band)
             + (SELECT COALESCE(SUM(n), 0) FROM board_score_counts WHERE period = @period AND score > @score AND score < @high)
             + (SELECT COUNT(*) FROM board_entries WHERE period = @period AND score = @score
                    AND (verified_ms < @verified OR (verified_ms = @verified AND id < @id)))
             + 1;
        """;

    public const string FindForUpdate = "SELECT id, score, recording_id FROM board_entries WHERE period = @period AND user_id = @user;";

    public const string InsertRecording = "INSERT INTO board_recordings (data, outline) VALUES (@data, @outline) RETURNING id;";

    public const string InsertEntry = """
        INSERT INTO board_entries (period, user_id, score, seconds, verified_ms, rules, recording_id)
        VALUES (@period, @user, @score, @seconds, @verified, @rules, @recording);
        """;

    public const string RaiseEntry = """
        UPDATE board_entries SET score = @score, seconds = @seconds, verified_ms = @verified, rules = @rules, recording_id = @recording
        WHERE id = @id;
        """;

    public const string DropUnusedRecording = """
        DELETE FROM board_recordings WHERE id = @recording
            AND NOT EXISTS (SELECT 1 FROM board_entries WHERE recording_id = @recording);
        """;

    public const string Recording = "SELECT id, data FROM board_recordings WHERE id = @id;";

    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        ScoreSql.Bind(command, sql, parameters);
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public static async Task<long> ScalarAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public static async Task<List<BoardEntry>> EntriesAsync(DbConnection connection, string sql, long firstRank, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var entries = new List<BoardEntry>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            entries.Add(new BoardEntry(
                reader.GetInt64(0), firstRank + entries.Count, reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)), reader.GetString(5), reader.GetInt64(6), reader.GetString(7)));
        }
        return entries;
    }

    /// <summary>(key, count) rows in their order.</summary>
    public static async Task<List<(int Key, long Count)>> CountsAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var rows = new List<(int, long)>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            rows.Add((reader.GetInt32(0), reader.GetInt64(1)));
        }
        return rows;
    }
}
