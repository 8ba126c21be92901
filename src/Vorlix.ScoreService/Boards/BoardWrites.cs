using System.Data.Common;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Keeping a verified game, inside a transaction the backend opened: the player's entries of the
/// game's periods are read, the ones it beats are raised (a new player's are made), the counts
/// follow, and a recording no entry shows any more is dropped. An equal score does not replace an
/// entry: the earlier game keeps its place.
/// </summary>
internal static class BoardWrites
{
    public static async Task<IReadOnlyList<string>> RecordAsync(DbConnection connection, BoardGame game, CancellationToken ct)
    {
        string[] periods = game.WeekToo ? [BoardPeriod.AllTime, BoardPeriod.WeekOf(game.VerifiedAt)] : [BoardPeriod.AllTime];
        var beaten = new List<(string Period, Kept? Kept)>();
        foreach (var period in periods)
        {
            var kept = await FindAsync(connection, period, game.UserId, ct).ConfigureAwait(false);
            if (kept is null || game.Score > kept.Score)
            {
                beaten.Add((period, kept));
            }
        }
        if (beaten.Count == 0)
        {
            return [];
        }
        var recording = await BoardSql.ScalarAsync(connection, BoardSql.InsertRecording, ct,
            ("data", game.Recording), ("outline", game.Outline)).ConfigureAwait(false);
        var counts = new BoardCounts.Changes();
        var verified = game.VerifiedAt.ToUnixTimeMilliseconds();
        foreach (var (period, kept) in beaten)
        {
            (string, object)[] values =
            [
                ("score", game.Score), ("seconds", game.Seconds), ("verified", verified), ("rules", game.Rules), ("recording", recording),
            ];
            if (kept is null)
            {
                await BoardSql.ExecuteAsync(connection, BoardSql.InsertEntry, ct, [("period", period), ("user", game.UserId), .. values]).ConfigureAwait(false);
            }
            else
            {
                await BoardSql.ExecuteAsync(connection, BoardSql.RaiseEntry, ct, [("id", kept.Id), .. values]).ConfigureAwait(false);
                counts.Add(period, kept.Score, -1);
            }
            counts.Add(period, game.Score, +1);
        }
        await counts.ApplyAsync(connection, ct).ConfigureAwait(false);
        foreach (var old in beaten.Where(b => b.Kept is not null).Select(b => b.Kept!.RecordingId).Distinct())
        {
            await BoardSql.ExecuteAsync(connection, BoardSql.DropUnusedRecording, ct, ("recording", old)).ConfigureAwait(false);
        }
        return [.. beaten.Select(b => b.Period)];
    }

    private static async Task<Kept?> FindAsync(DbConnection connection, string period, string userId, CancellationToken ct)
    {
        await using var lease = BoardSql.Command(connection, BoardSql.FindForUpdate, ("period", period), ("user", userId));
        await using var reader = await lease.Command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false)
            ? new Kept(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2))
            : null;
    }

    private sealed record Kept(long Id, int Score, long RecordingId);
}
