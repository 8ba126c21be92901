using System.Data.Common;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// How many entries of a period stand at each score (<c>board_score_counts</c>) and in each band
/// of <see cref="BandWidth"/> scores (<c>board_band_counts</c>), kept in step with the entries in
/// the transaction that changes them. A rank is then the bands above, plus the scores above within
/// the band, plus the earlier games at the same score: at most a few thousand count rows whatever
/// the board's size, where counting the entries above would read all of them. The same counts
/// find the entry at a place for paging.
/// </summary>
internal static class BoardCounts
{
    /// <summary>With scores up to a million: at most ~3,900 bands, at most 256 scores in a band.</summary>
    public const int BandWidth = 256;

    public static int BandOf(int score) => score / BandWidth;

    /// <summary>
    /// Changes to the counts, applied in one order (scores then bands, by period and key) so that
    /// transactions of different players on PostgreSQL take the count rows' locks in the same
    /// order and cannot deadlock.
    /// </summary>
    public sealed class Changes
    {
        private readonly SortedDictionary<(string Period, int Score), int> _scores = [];
        private readonly SortedDictionary<(string Period, int Band), int> _bands = [];

        public void Add(string period, int score, int delta)
        {
            _scores[(period, score)] = _scores.GetValueOrDefault((period, score)) + delta;
            _bands[(period, BandOf(score))] = _bands.GetValueOrDefault((period, BandOf(score))) + delta;
        }

        public async Task ApplyAsync(DbConnection connection, CancellationToken ct)
        {
            foreach (var ((period, score), delta) in _scores)
            {
                await ApplyAsync(connection, "board_score_counts", "score", period, score, delta, ct).ConfigureAwait(false);
            }
            foreach (var ((period, band), delta) in _bands)
            {
                await ApplyAsync(connection, "board_band_counts", "band", period, band, delta, ct).ConfigureAwait(false);
            }
        }

        private static async Task ApplyAsync(DbConnection connection, string table, string key, string period, int value, int delta, CancellationToken ct)
        {
            if (delta == 0)
            {
                return;
            }
            // Table and column names are these constants only; every value is a parameter.
            await BoardSql.ExecuteAsync(connection, $"""
                INSERT INTO {table} (period, {key}, n) VALUES (@period, @key, @delta)
                ON CONFLICT (period, {key}) DO UPDATE SET n = {table}.n + excluded.n;
                """, ct, ("period", period), ("key", value), ("delta", delta)).ConfigureAwait(false);
            if (delta < 0)
            {
                await BoardSql.ExecuteAsync(connection, $"DELETE FROM {table} WHERE period = @period AND {key} = @key AND n <= 0;",
                    ct, ("period", period), ("key", value)).ConfigureAwait(false);
            }
        }
    }
}
