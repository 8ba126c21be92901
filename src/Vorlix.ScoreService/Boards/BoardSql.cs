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

    // The entry with its rank and the board's size, in one statement: the bands above, the scores
    // above within its band, the games at its score verified before it (a range of the index).
    // 256 is BoardCounts.BandWidth.
    private const string RankedColumns = """
        SELECT e.id, e.user_id, e.score, e.seconds, e.verified_ms, e.rules, e.recording_id, r.outline,
            (SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = @period AND band > e.score / 256)
          + (SELECT COALESCE(SUM(n), 0) FROM board_score_counts
                WHERE period = @period AND score > e.score AND score < (e.score / 256 + 1) * 256)
          + (SELECT COUNT(*) FROM board_entries t
                WHERE t.period = @period AND t.score = e.score AND (t.verified_ms, t.id) < (e.verified_ms, e.id))
          + 1 AS rank,
            (SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = @period) AS total
        """;

    public const string FindRanked = RankedColumns + """
         FROM board_entries e JOIN board_recordings r ON r.id = e.recording_id
        WHERE e.period = @period AND e.user_id = @user;
        """;

    // Up to @n entries on each side of (@score, @verified, @id): each arm one range of the index,
    // read forwards or backwards, so no entry outside the answer is read.
    public const string Neighbours = "SELECT * FROM (" + EntryColumns + """
         WHERE e.period = @period AND e.score = @score AND (e.verified_ms, e.id) < (@verified, @id)
            ORDER BY e.verified_ms DESC, e.id DESC LIMIT @n) above_tied
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score > @score ORDER BY e.score, e.verified_ms DESC, e.id DESC LIMIT @n) above
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score = @score AND (e.verified_ms, e.id) > (@verified, @id)
            ORDER BY e.verified_ms, e.id LIMIT @n) below_tied
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score < @score ORDER BY e.score DESC, e.verified_ms, e.id LIMIT @n) below;
        """;

    // PostgreSQL: the entry, its rank and its neighbours in one statement, so one round trip and
    // one snapshot answer it. The entry's own row is the one with a rank; its neighbours' are 0.
    private const string AroundInOneAnyLimit = "WITH own AS (" + RankedColumns + """
         FROM board_entries e JOIN board_recordings r ON r.id = e.recording_id
        WHERE e.period = @period AND e.user_id = @user)
        SELECT * FROM own
        UNION ALL SELECT near.*, 0, 0 FROM own CROSS JOIN LATERAL (SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score = own.score AND (e.verified_ms, e.id) < (own.verified_ms, own.id)
            ORDER BY e.verified_ms DESC, e.id DESC LIMIT @n) above_tied
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score > own.score ORDER BY e.score, e.verified_ms DESC, e.id DESC LIMIT @n) above
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score = own.score AND (e.verified_ms, e.id) > (own.verified_ms, own.id)
            ORDER BY e.verified_ms, e.id LIMIT @n) below_tied
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score < own.score ORDER BY e.score DESC, e.verified_ms, e.id LIMIT @n) below) near;
        """;

    private const string TopAnyLimit = """
        SELECT e.id, e.user_id, e.score, e.seconds, e.verified_ms, e.rules, e.recording_id, r.outline, 0 AS rank,
            (SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = @period) AS total
        FROM board_entries e JOIN board_recordings r ON r.id = e.recording_id
        WHERE e.period = @period ORDER BY e.score DESC, e.verified_ms, e.id LIMIT @limit;
        """;

    // @limit entries from the (@skip + 1)th game at @score down. The game to start at is found in
    // the index alone (no row is read for the ones skipped), then two ranges as above.
    private const string EntriesFromAnyLimit = "SELECT * FROM (" + EntryColumns + """
         WHERE e.period = @period AND e.score = @score AND (e.verified_ms, e.id) >= (
                SELECT verified_ms, id FROM board_entries WHERE period = @period AND score = @score
                ORDER BY verified_ms, id LIMIT 1 OFFSET @skip)
            ORDER BY e.verified_ms, e.id LIMIT @limit) tied
        UNION ALL SELECT * FROM (
        """ + EntryColumns + """
         WHERE e.period = @period AND e.score < @score ORDER BY e.score DESC, e.verified_ms, e.id LIMIT @limit) lower;
        """;

    // Limits written into the statement, rounded up to a few sizes (the answer is trimmed to what
    // was asked): PostgreSQL plans a statement with a LIMIT parameter afresh every time (it costs
    // more than running it), and one with a written LIMIT once per connection.
    private static readonly int[] Limits = [1, 3, 5, 10, 20, 50, 100];
    private static readonly Dictionary<int, string> AroundInOneBy = Limits.ToDictionary(l => l, l => AroundInOneAnyLimit.Replace("@n", Text(l), StringComparison.Ordinal));
    private static readonly Dictionary<int, string> TopBy = Limits.ToDictionary(l => l, l => TopAnyLimit.Replace("@limit", Text(l), StringComparison.Ordinal));
    private static readonly Dictionary<int, string> EntriesFromBy = Limits.ToDictionary(l => l, l => EntriesFromAnyLimit.Replace("@limit", Text(l), StringComparison.Ordinal));

    /// <summary>PostgreSQL: the entry, its rank and up to <paramref name="neighbours"/> (or a few more) on each side.</summary>
    public static string AroundInOne(int neighbours) => AroundInOneBy[LimitFor(neighbours)];

    /// <summary>At least <paramref name="limit"/> entries from the best down, each with the board's size: no counts to walk.</summary>
    public static string Top(int limit) => TopBy[LimitFor(limit)];

    /// <summary>At least <paramref name="limit"/> entries from the (@skip + 1)th game at @score down.</summary>
    public static string EntriesFrom(int limit) => EntriesFromBy[LimitFor(limit)];

    private static int LimitFor(int wanted) => Limits.First(l => l >= wanted || l == Limits[^1]);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public const string Total = "SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = @period;";

    public const string Bands = "SELECT band, n FROM board_band_counts WHERE period = @period ORDER BY band DESC;";

    public const string ScoresInBand = """
        SELECT score, n FROM board_score_counts WHERE period = @period AND score >= @low AND score < @high
        ORDER BY score DESC;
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

    /// <summary>
    /// A command for the statement, bound to the values: the connection's own prepared one when it
    /// keeps them (see <see cref="PreparedCommands"/>), else a new one that goes with the lease.
    /// </summary>
    public static Lease Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        if (PreparedCommands.Of(connection) is { } kept)
        {
            var command = kept.For(sql);
            command.Parameters.Clear();
            foreach (var (name, value) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            return new Lease(command, owned: false);
        }
        var fresh = connection.CreateCommand();
        ScoreSql.Bind(fresh, sql, parameters);
        return new Lease(fresh, owned: true);
    }

    public readonly struct Lease(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command => command;

        public ValueTask DisposeAsync() => owned ? command.DisposeAsync() : ValueTask.CompletedTask;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var lease = Command(connection, sql, parameters);
        return await lease.Command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public static async Task<long> ScalarAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var lease = Command(connection, sql, parameters);
        return Convert.ToInt64(await lease.Command.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Entries in board order (best first, then the earlier game, then the earlier entry), their
    /// ranks unset; with the ranked lookup, each row's rank and the board's size follow its columns.
    /// </summary>
    public static async Task<List<(BoardEntry Entry, long Total)>> EntriesAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var lease = Command(connection, sql, parameters);
        await using var reader = await lease.Command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var rows = new List<(BoardEntry, long)>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            var ranked = reader.FieldCount > 8;
            var entry = new BoardEntry(
                reader.GetInt64(0), ranked ? Convert.ToInt64(reader.GetValue(8), CultureInfo.InvariantCulture) : 0,
                reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)),
                reader.GetString(5), reader.GetInt64(6), reader.GetString(7));
            rows.Add((entry, ranked ? Convert.ToInt64(reader.GetValue(9), CultureInfo.InvariantCulture) : 0));
        }
        rows.Sort((a, b) => Order(a.Item1, b.Item1));
        return rows;
    }

    public static int Order(BoardEntry a, BoardEntry b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score)
        : a.VerifiedAt != b.VerifiedAt ? a.VerifiedAt.CompareTo(b.VerifiedAt)
        : a.Id.CompareTo(b.Id);

    /// <summary>(key, count) rows in their order.</summary>
    public static async Task<List<(int Key, long Count)>> CountsAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var lease = Command(connection, sql, parameters);
        await using var reader = await lease.Command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var rows = new List<(int, long)>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            rows.Add((reader.GetInt32(0), reader.GetInt64(1)));
        }
        return rows;
    }
}
