using System.Data.Common;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Keeping a verified game, inside a transaction the backend opened: the player's entries of the
/// game's periods (<see cref="BoardPeriod.Of"/>) are read, the ones it beats are raised (a new player's are made), the counts
/// follow, and a recording no entry shows any more is dropped. An equal score does not replace an
/// entry: the earlier game keeps its place.
/// </summary>
internal static class BoardWrites
{
    /// <summary>
    /// Counts the game for its player once and keeps it on its boards: the claim, the verified
    /// score fields and the entries, all in the caller's one transaction. A game claimed before
    /// changes nothing.
    /// </summary>
    public static async Task<ClaimOutcome> CountAsync(DbConnection connection, BoardGame game, string gameKey, CancellationToken ct)
    {
        if (await BoardSql.ExecuteAsync(connection, ScoreSql.Claim, ct, ("hash", gameKey), ("id", game.UserId)).ConfigureAwait(false) == 0)
        {
            return await ClaimantAsync(connection, gameKey, ct).ConfigureAwait(false) == game.UserId ? ClaimOutcome.AlreadyCounted : ClaimOutcome.OtherPlayer;
        }
        await BoardSql.ExecuteAsync(connection, ScoreSql.CountVerified, ct,
            ("id", game.UserId), ("verified", game.Score), ("now", ListFormat.FormatDate(game.VerifiedAt)), ("skeleton", ScoreSql.SkeletonOf(game.UserId))).ConfigureAwait(false);
        await RecordAsync(connection, game, ct).ConfigureAwait(false);
        return ClaimOutcome.Counted;
    }

    /// <summary>Who the game of <paramref name="gameKey"/> counts for; null when it counts for nobody yet.</summary>
    public static async Task<string?> ClaimantAsync(DbConnection connection, string gameKey, CancellationToken ct)
    {
        await using var lease = BoardSql.Command(connection, ScoreSql.ClaimedBy, ("hash", gameKey));
        return await lease.Command.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

    public static async Task<IReadOnlyList<string>> RecordAsync(DbConnection connection, BoardGame game, CancellationToken ct)
    {
        var beaten = new List<(string Period, Kept? Kept)>();
        foreach (var period in BoardPeriod.Of(game.VerifiedAt, game.Daily))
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
