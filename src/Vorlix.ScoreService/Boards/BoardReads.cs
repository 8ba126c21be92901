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
        if (offset == 0 && limit > 0)
        {
            return await TopAsync(connection, period, limit, ct).ConfigureAwait(false);
        }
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
        var rows = await BoardSql.EntriesAsync(connection, BoardSql.EntriesFrom(limit), ct,
            ("period", period), ("score", score), ("skip", atScore)).ConfigureAwait(false);
        return new BoardPage(period, total, [.. rows.Take(limit).Select((r, i) => r.Entry with { Rank = offset + 1 + i })]);
    }

    /// <summary>The first <paramref name="limit"/> entries and the board's size, in one statement (its own snapshot).</summary>
    public static async Task<BoardPage> TopAsync(DbConnection connection, string period, int limit, CancellationToken ct)
    {
        var rows = await BoardSql.EntriesAsync(connection, BoardSql.Top(limit), ct, ("period", period)).ConfigureAwait(false);
        var total = rows.Count > 0 ? rows[0].Total : await BoardSql.ScalarAsync(connection, BoardSql.Total, ct, ("period", period)).ConfigureAwait(false);
        return new BoardPage(period, total, [.. rows.Take(limit).Select((r, i) => r.Entry with { Rank = 1 + i })]);
    }

    public static async Task<BoardAround> AroundAsync(DbConnection connection, string period, string userId, int neighbours, CancellationToken ct)
    {
        var found = await BoardSql.EntriesAsync(connection, BoardSql.FindRanked, ct, ("period", period), ("user", userId)).ConfigureAwait(false);
        if (found.Count == 0)
        {
            return new BoardAround(period, await BoardSql.ScalarAsync(connection, BoardSql.Total, ct, ("period", period)).ConfigureAwait(false), null, []);
        }
        var (own, total) = found[0];
        var near = await BoardSql.EntriesAsync(connection, BoardSql.Neighbours, ct, ("period", period), ("score", own.Score),
            ("verified", own.VerifiedAt.ToUnixTimeMilliseconds()), ("id", own.Id), ("n", neighbours)).ConfigureAwait(false);
        return Around(period, total, own, [.. near.Select(r => r.Entry)], neighbours);
    }

    /// <summary>As <see cref="AroundAsync"/> in one statement (<see cref="BoardSql.AroundInOne"/>), for PostgreSQL.</summary>
    public static async Task<BoardAround> AroundInOneAsync(DbConnection connection, string period, string userId, int neighbours, CancellationToken ct)
    {
        var rows = await BoardSql.EntriesAsync(connection, BoardSql.AroundInOne(neighbours), ct, ("period", period), ("user", userId)).ConfigureAwait(false);
        if (rows.FindIndex(r => r.Entry.Rank > 0) is var at && at < 0)
        {
            return new BoardAround(period, await BoardSql.ScalarAsync(connection, BoardSql.Total, ct, ("period", period)).ConfigureAwait(false), null, []);
        }
        var (own, total) = rows[at];
        return Around(period, total, own, rows.Select(r => r.Entry).Where(e => e.Id != own.Id).ToList(), neighbours);
    }

    private static BoardAround Around(string period, long total, BoardEntry own, List<BoardEntry> near, int neighbours)
    {
        var above = near.Where(e => BoardSql.Order(e, own) < 0).TakeLast(neighbours).ToList();
        var below = near.Where(e => BoardSql.Order(e, own) > 0).Take(neighbours);
        var first = own.Rank - above.Count;
        return new BoardAround(period, total, own, [.. above.Append(own).Concat(below).Select((e, i) => e with { Rank = first + i })]);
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
