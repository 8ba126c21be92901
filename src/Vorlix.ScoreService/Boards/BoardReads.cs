using System.Data.Common;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Reading the boards inside one snapshot the backend opened. A place is found from the counts:
/// the bands best first until the one holding it, then that band's scores, then the games at
/// that score in the order they were verified, read from the entries' index.
/// </summary>
internal static class BoardReads
{
    public static async Task<BoardPage> PageAsync(DbConnection connection, string period, long offset, int limit, CancellationToken ct)
    {
        var bands = await BoardSql.CountsAsync(connection, BoardSql.Bands, ct, ("period", period)).ConfigureAwait(false);
        var total = bands.Sum(b => b.Count);
        if (offset >= total || limit <= 0)
        {
            return new BoardPage(period, total, []);
        }
        var (band, inBand) = Locate(bands, offset);
        var low = band * BoardCounts.BandWidth;
        var scores = await BoardSql.CountsAsync(connection, BoardSql.ScoresInBand, ct,
            ("period", period), ("low", low), ("high", low + BoardCounts.BandWidth)).ConfigureAwait(false);
        var (score, atScore) = Locate(scores, inBand);
        var entries = await BoardSql.EntriesAsync(connection, BoardSql.EntriesFrom, offset + 1, ct,
            ("period", period), ("score", score), ("limit", limit), ("skip", atScore)).ConfigureAwait(false);
        return new BoardPage(period, total, entries);
    }

    public static async Task<BoardAround> AroundAsync(DbConnection connection, string period, string userId, int neighbours, CancellationToken ct)
    {
        var found = await BoardSql.EntriesAsync(connection, BoardSql.FindEntry, 0, ct, ("period", period), ("user", userId)).ConfigureAwait(false);
        if (found.Count == 0)
        {
            var empty = await PageAsync(connection, period, long.MaxValue, 0, ct).ConfigureAwait(false);
            return new BoardAround(period, empty.Total, null, []);
        }
        var own = found[0];
        var band = BoardCounts.BandOf(own.Score);
        var rank = await BoardSql.ScalarAsync(connection, BoardSql.Rank, ct,
            ("period", period), ("band", band), ("score", own.Score), ("high", (band + 1) * BoardCounts.BandWidth),
            ("verified", own.VerifiedAt.ToUnixTimeMilliseconds()), ("id", own.Id)).ConfigureAwait(false);
        var first = Math.Max(1, rank - neighbours);
        var page = await PageAsync(connection, period, first - 1, (int)(rank - first) + 1 + neighbours, ct).ConfigureAwait(false);
        return new BoardAround(period, page.Total, own with { Rank = rank }, page.Entries);
    }

    /// <summary>The key whose count holds place <paramref name="offset"/> (from 0) and the place within it.</summary>
    private static (int Key, long Within) Locate(List<(int Key, long Count)> counts, long offset)
    {
        foreach (var (key, count) in counts)
        {
            if (offset < count)
            {
                return (key, offset);
            }
            offset -= count;
        }
        // The counts and the entries disagree only if they were changed apart; read from the last key.
        return counts.Count == 0 ? (0, 0) : (counts[^1].Key, offset);
    }
}
