using Microsoft.Extensions.Time.Testing;
using Vorlix.ScoreService.Boards;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// Many games, many ties, players raised again and again across bands of scores: every page and
/// every rank the service answers is checked against the boards worked out by sorting the games.
/// Ranks and pages come from counts kept beside the entries; a count that drifts shows here.
/// </summary>
public sealed class BoardModelTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Every_page_and_rank_matches_the_boards_sorted_by_hand(Backend backend)
    {
        var random = new Random(19);
        var monday = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero);
        var games = new List<BoardGame>();
        var at = monday.AddHours(-36);
        for (var i = 0; i < 420; i++)
        {
            // Mostly low scores with many ties; some far up, across several bands.
            var score = random.Next(10) < 7 ? random.Next(40) * 5 : random.Next(6000);
            at = at.AddMilliseconds(random.Next(3) == 0 ? 0 : random.Next(1, 1_800_000));
            games.Add(Game($"player {random.Next(140)}", score, at));
        }
        using var database = TestDatabase.Create(backend);
        await KeepAsync(database, games);
        await using var service = await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(monday.AddDays(1)) });

        foreach (var period in new[] { "all", "2026-W52", "2026-W53" })
        {
            var expected = Expected(games, period);
            Assert.True(expected.Count > 30, $"{period} has {expected.Count} entries");
            var total = expected.Count;
            foreach (var (offset, limit) in new[] { (0, 100), (1, 7), (37, 20), (total - 3, 20), (total - 1, 1), (total, 5), (total + 10, 5) })
            {
                if (offset < 0)
                {
                    continue;
                }
                var page = await JsonAsync(service, $"game_vorlix/boards/{period}?offset={offset}&limit={limit}");
                Assert.Equal(total, page.GetProperty("total").GetInt64());
                var want = expected.Skip(offset).Take(limit).Select((e, i) => ((long)(offset + i + 1), e.User, e.Score));
                Assert.Equal(want, Rows(page));
            }
            foreach (var (entry, index) in expected.Select((e, i) => (e, i)).Where((_, i) => i % 3 == 0))
            {
                var around = await JsonAsync(service, GameUrls.Build($"boards/{period}/around", "USER_ID", entry.User, "n", "2"));
                Assert.Equal(index + 1, around.GetProperty("rank").GetInt64());
                var first = Math.Max(0, index - 2);
                var want = expected.Skip(first).Take(index - first + 3).Select((e, i) => ((long)(first + i + 1), e.User, e.Score));
                Assert.Equal(want, Rows(around));
            }
        }
        Assert.Equal(Expected(games, "2026-W53").Take(100).Select(e => e.User), Rows(await JsonAsync(service, "game_vorlix/boards/week?limit=100")).Select(r => r.Player));
    }

    /// <summary>Each player's best game of the period (the first of equal ones), best first, equal scores by time.</summary>
    private static List<(string User, int Score, DateTimeOffset At)> Expected(List<BoardGame> games, string period)
    {
        var best = new Dictionary<string, (int Score, DateTimeOffset At)>();
        foreach (var g in games.Where(g => period == "all" || BoardPeriod.WeekOf(g.VerifiedAt) == period))
        {
            if (!best.TryGetValue(g.UserId, out var kept) || g.Score > kept.Score)
            {
                best[g.UserId] = (g.Score, g.VerifiedAt);
            }
        }
        // Equal times fall back to the order entries were first made, which is the order players first appeared.
        var firstSeen = games.Where(g => period == "all" || BoardPeriod.WeekOf(g.VerifiedAt) == period)
            .Select(g => g.UserId).Distinct().Select((u, i) => (u, i)).ToDictionary(x => x.u, x => x.i);
        return [.. best.Select(b => (b.Key, b.Value.Score, b.Value.At))
            .OrderByDescending(e => e.Score).ThenBy(e => e.At).ThenBy(e => firstSeen[e.Key])];
    }
}
