using System.Globalization;
using Vorlix.ScoreService.Boards;
using Vorlix.ScoreService.Storage;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>Games of many players kept at once: no deadlock, no lost update, counts that still match the entries.</summary>
public sealed class BoardConcurrencyTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Games_kept_at_once_leave_each_player_their_best_and_the_counts_whole(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        var random = new Random(5);
        // Each player's scores differ, so the best is one game whatever order they are kept in;
        // many players share scores, so their count rows are changed by transactions at once.
        var games = Enumerable.Range(0, 400).Select(i => Game($"p{i % 40}", (random.Next(60) * 40) + (i % 40), Friday.AddSeconds(i))).ToList();
        await using (var scores = await StorageFactory.OpenAsync(database.Target, Host.HostParts.Backends,
            new StorageSettings(Durability.Normal, TimeSpan.FromSeconds(10), TimeProvider.System), CancellationToken.None))
        {
            using var boards = await BoardStorage.OpenAsync(scores, CancellationToken.None);
            using var gate = new SemaphoreSlim(16);
            await Task.WhenAll(games.Select(async game =>
            {
                await gate.WaitAsync();
                try
                {
                    await Task.Yield();
                    await boards.RecordAsync(game, CancellationToken.None);
                }
                finally
                {
                    gate.Release();
                }
            }));
        }

        var best = games.GroupBy(g => g.UserId).ToDictionary(g => g.Key, g => g.Max(x => x.Score));
        await using var service = await TestService.StartAsync(database);
        var board = Rows(await JsonAsync(service, "game_vorlix/boards/all?limit=100"));
        Assert.Equal(best.OrderByDescending(b => b.Value).Select(b => b.Value), board.Select(r => r.Score));
        Assert.All(board, r => Assert.Equal(best[r.Player], r.Score));
        foreach (var period in new[] { "all", BoardPeriod.WeekOf(Friday) })
        {
            // The counts the ranks are read from agree with the entries they count.
            Assert.Equal(0L, Count(database, $"""
                SELECT count(*) FROM (SELECT score, count(*) AS n FROM board_entries WHERE period = '{period}' GROUP BY score) e
                FULL JOIN (SELECT score, n FROM board_score_counts WHERE period = '{period}') c ON c.score = e.score
                WHERE e.n IS NULL OR c.n IS NULL OR e.n <> c.n
                """));
            Assert.Equal(40L, Count(database, $"SELECT COALESCE(SUM(n), 0) FROM board_band_counts WHERE period = '{period}'"));
        }
        Assert.Equal(40L, Count(database, "SELECT count(DISTINCT recording_id) FROM board_entries"));
        Assert.Equal(40L, Count(database, "SELECT count(*) FROM board_recordings"));
    }

    private static long Count(TestDatabase database, string sql) => Convert.ToInt64(database.Scalar(sql), CultureInfo.InvariantCulture);
}
