/*
 * Seeds games straight into a database with KeepAsync, starts a service on that same database, and
 * compares the boards' JSON with orders written out by hand. The case tables hold the games or
 * questions with their expected answers; the theories receive only a backend and a case name and
 * look the rest up. Games are kept before the service starts, and the order in which they are kept
 * matters, since a later game may raise an earlier entry. A fake clock decides which week the
 * period "week" means.
 */
using Microsoft.Extensions.Time.Testing;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>Who stands where on a board, over both databases, read back over HTTP.</summary>
public sealed class BoardRankingTests
{
    // Each game: player, score, seconds after the first; and the all-time board it leaves, best first.
    private static readonly (string Case, (string User, int Score, int At)[] Games, string Expected)[] Orders =
    [
        ("the higher score first", [("a", 10, 0), ("b", 30, 1), ("c", 20, 2)], "b30 c20 a10"),
        ("equal scores: the game verified first", [("a", 20, 5), ("b", 20, 1), ("c", 20, 9)], "b20 a20 c20"),
        ("a better game raises the entry and takes its own time", [("a", 20, 0), ("b", 20, 1), ("a", 25, 2), ("c", 25, 3)], "a25 c25 b20"),
        ("an equal game keeps the earlier place", [("a", 20, 0), ("b", 20, 1), ("a", 20, 2)], "a20 b20"),
        ("a worse game changes nothing", [("a", 30, 0), ("b", 20, 1), ("a", 5, 2)], "a30 b20"),
        ("one entry per player however often raised", [("a", 1, 0), ("a", 2, 1), ("a", 700, 2), ("b", 300, 3), ("a", 900, 4)], "a900 b300"),
        ("scores across bands and zero", [("a", 0, 0), ("b", 256, 1), ("c", 255, 2), ("d", 100_000, 3), ("e", 0, 4)], "d100000 b256 c255 a0 e0"),
    ];

    /// <summary>
    /// Crosses each backend with each case. Only the name travels in the row, which keeps test
    /// names readable, so names in Orders must be unique: the lookup by Single throws on a
    /// duplicate. A backend added to the enum is covered without a change here.
    /// </summary>
    public static TheoryData<Backend, string> OrderCases()
    {
        var rows = new TheoryData<Backend, string>();
        foreach (var backend in Enum.GetValues<Backend>())
        {
            foreach (var (name, _, _) in Orders)
            {
                rows.Add(backend, name);
            }
        }
        return rows;
    }

    /// <summary>
    /// Worked case: a scores 20 at second 0, b 20 at 1, a 25 at 2, c 25 at 3. The entry of a moves
    /// to 25 with time 2, ahead of c with time 3, and b comes last: "a25 c25 b20".
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OrderCases))]
    public async Task A_board_ranks_by_score_then_by_the_earlier_verified_game(Backend backend, string name)
    {
        var (_, games, expected) = Orders.Single(o => o.Case == name);
        // Declared before the service, so it is disposed after it: the service stops before its
        // database goes away.
        using var database = TestDatabase.Create(backend);
        await KeepAsync(database, games.Select(g => Game(g.User, g.Score, Friday.AddSeconds(g.At))));
        await using var service = await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(Friday) });

        // The games lie within seconds of Friday, 25 December 2026, which is in ISO week 52, and
        // the clock stands there too. All three periods must therefore give the same board.
        foreach (var period in new[] { "all", "week", "2026-W52" })
        {
            var board = await JsonAsync(service, $"game_vorlix/boards/{period}");
            var rows = Rows(board);
            Assert.Equal(expected, string.Join(' ', rows.Select(r => $"{r.Player}{r.Score}")));
            // Ranks run 1, 2, 3 without gaps or sharing: players with equal scores still get
            // different ranks.
            Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => (long)i), rows.Select(r => r.Rank));
            // The total counts players, not games: five games by two players give 2.
            Assert.Equal(rows.Count, board.GetProperty("total").GetInt64());
            foreach (var (rank, player, _) in rows)
            {
                // With n=0 the answer holds no neighbours, and its rank must agree with the place
                // in the full list, ties included.
                var around = await JsonAsync(service, GameUrls.Build($"boards/{period}/around", "USER_ID", player, "n", "0"));
                Assert.Equal(rank, around.GetProperty("rank").GetInt64());
            }
        }
    }

    // Monday 00:00:00 UTC starts a week; 2026 has 53 ISO weeks, and 1-3 January 2027 still belong to its last.
    private static readonly (string At, string Week)[] Weeks =
    [
        ("2026-12-27T23:59:59.999Z", "2026-W52"),
        ("2026-12-28T00:00:00.000Z", "2026-W53"),
        ("2027-01-03T23:59:59.000Z", "2026-W53"),
        ("2027-01-04T00:00:00.000Z", "2027-W01"),
        ("2027-01-04T00:30:00.000+01:00", "2026-W53"),
    ];

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_game_enters_the_board_of_the_UTC_week_it_was_verified_in(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        // Scores rise with the index (p0 has 10, p4 has 14), so the order within a week can be
        // foretold. Parse keeps the offset: p4's 00:30 at +01:00 is 23:30 UTC on Sunday 3 January,
        // still week 53.
        var games = Weeks.Select((w, i) => Game($"p{i}", 10 + i, DateTimeOffset.Parse(w.At, System.Globalization.CultureInfo.InvariantCulture)));
        var entered = await KeepAsync(database, games);
        // RecordAsync returns the boards a game entered. Each player here has a single game, so
        // each must enter both the all-time board and that of its week.
        Assert.Equal(Weeks.Select(w => $"all {w.Week}"), entered.Select(e => string.Join(' ', e)));

        // The last second of week 53, though the calendar already says 2027: "week" must follow
        // the ISO year, not the calendar year.
        await using var service = await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 3, 23, 59, 59, TimeSpan.Zero)) });
        foreach (var week in Weeks.Select(w => w.Week).Distinct())
        {
            // Sorted on both sides, as only membership matters here; the order is checked below
            // for the current week.
            var players = Rows(await JsonAsync(service, $"game_vorlix/boards/{week}")).Select(r => r.Player).Order();
            Assert.Equal(Weeks.Select((w, i) => (w, i)).Where(x => x.w.Week == week).Select(x => $"p{x.i}").Order(), players);
        }
        // Week 53 holds p1, p2 and p4 with 11, 12 and 14 points, so best first is p4, p2, p1.
        Assert.Equal(["p4", "p2", "p1"], Rows(await JsonAsync(service, "game_vorlix/boards/week")).Select(r => r.Player));
        Assert.Equal(Weeks.Length, (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("total").GetInt64());
    }

    /// <summary>
    /// N is the number of neighbours wanted on each side, cut off at the ends of the board: p5 with
    /// 2 gives p3 to p7, while p0 with 2 gives only p0 to p2. An unknown player gets an empty list,
    /// not an error.
    /// </summary>
    private static readonly (string Case, string User, int N, string Expected)[] Arounds =
    [
        ("the top", "p0", 2, "p0 p1 p2"),
        ("the second", "p1", 2, "p0 p1 p2 p3"),
        ("the middle", "p5", 2, "p3 p4 p5 p6 p7"),
        ("the bottom", "p9", 2, "p7 p8 p9"),
        ("no neighbours asked", "p4", 0, "p4"),
        ("more asked than there are", "p4", 50, "p0 p1 p2 p3 p4 p5 p6 p7 p8 p9"),
        ("an unknown player", "nobody", 5, ""),
    ];

    public static TheoryData<Backend, string> AroundCases()
    {
        var rows = new TheoryData<Backend, string>();
        foreach (var backend in Enum.GetValues<Backend>())
        {
            foreach (var (name, _, _, _) in Arounds)
            {
                rows.Add(backend, name);
            }
        }
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(AroundCases))]
    public async Task Around_a_player_are_the_entries_just_above_and_below(Backend backend, string name)
    {
        var (_, user, n, expected) = Arounds.Single(a => a.Case == name);
        using var database = TestDatabase.Create(backend);
        // p0 best; p3 and p4 tie, p3 verified first.
        int[] scores = [900, 800, 700, 500, 500, 400, 300, 200, 100, 0];
        // The index serves as name, place and minute, so p3 (minute 3) precedes p4 (minute 4) at
        // 500 points each. The asserts on rank below rely on the scores never rising along the
        // array.
        await KeepAsync(database, scores.Select((s, i) => Game($"p{i}", s, Friday.AddMinutes(i))));
        await using var service = await TestService.StartAsync(database);

        var around = await JsonAsync(service, GameUrls.Build("boards/all/around", "USER_ID", user, "n", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var rows = Rows(around);
        Assert.Equal(expected, string.Join(' ', rows.Select(r => r.Player)));
        // The total is that of the whole board, whatever n is and even when the player is unknown.
        Assert.Equal(10, around.GetProperty("total").GetInt64());
        Assert.Equal(user, around.GetProperty("player").GetString());
        // An unknown player has a rank of JSON null rather than 0 or a missing property. The test
        // must return here, since the checks below read rows[0].
        if (expected.Length == 0)
        {
            Assert.Equal(System.Text.Json.JsonValueKind.Null, around.GetProperty("rank").ValueKind);
            return;
        }
        var rank = around.GetProperty("rank").GetInt64();
        // The digit in the name is the place counted from zero: p4 must have rank 5.
        Assert.Equal(int.Parse(user[1..], System.Globalization.CultureInfo.InvariantCulture) + 1, rank);
        Assert.Contains(rows, r => r.Player == user && r.Rank == rank);
        // Neighbours carry their ranks on the whole board, not in the excerpt: around p5 with n=2
        // they run 4 to 8.
        Assert.Equal(Enumerable.Range((int)rows[0].Rank, rows.Count).Select(i => (long)i), rows.Select(r => r.Rank));
    }
}
