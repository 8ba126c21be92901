using System.Data.Common;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Taking a player off every board, inside a transaction the backend opened: each of the player's
/// entries goes, the counts follow, and the recordings no entry shows any more are dropped.
/// </summary>
internal static class BoardRemovals
{
    /// <summary>
    /// The player's entries, found through the unique (period, player) index once per period
    /// with entries (the band counts name every such period in a few rows), never by reading the
    /// whole table.
    /// </summary>
    private const string PlayerEntries = """
        SELECT e.id, e.period, e.score, e.recording_id
        FROM (SELECT DISTINCT period FROM board_band_counts) AS p
        JOIN board_entries AS e ON e.period = p.period AND e.user_id = @user
        ORDER BY e.period;
        """;

    private const string DeleteEntry = "DELETE FROM board_entries WHERE id = @id;";

    /// <summary>How many entries the player had.</summary>
    public static async Task<int> RemovePlayerAsync(DbConnection connection, string userId, CancellationToken ct)
    {
        var entries = new List<(long Id, string Period, int Score, long RecordingId)>();
        await using (var lease = BoardSql.Command(connection, PlayerEntries, ("user", userId)))
        await using (var reader = await lease.Command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                entries.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3)));
            }
        }
        var counts = new BoardCounts.Changes();
        foreach (var entry in entries)
        {
            await BoardSql.ExecuteAsync(connection, DeleteEntry, ct, ("id", entry.Id)).ConfigureAwait(false);
            counts.Add(entry.Period, entry.Score, -1);
        }
        await counts.ApplyAsync(connection, ct).ConfigureAwait(false);
        foreach (var recording in entries.Select(e => e.RecordingId).Distinct())
        {
            await BoardSql.ExecuteAsync(connection, BoardSql.DropUnusedRecording, ct, ("recording", recording)).ConfigureAwait(false);
        }
        return entries.Count;
    }
}
