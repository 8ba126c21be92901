/*
 * Sends the game's login, save and list requests to a service on each backend and checks the text
 * of the list answer. A player's row has ten fields separated by "|" and ends in "^": id, level of
 * the top score, top score, current level, last score, save count, name, login flag, last login
 * and creation time. Tests that compare exact dates run on a fake clock starting at FirstSeen; one
 * uses the real clock and accepts a range. The member data pairs each case with each backend.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Vorlix.ScoreService.Tests;

/// <summary>What the game sees in the list after it logs in, saves and logs out.</summary>
public class RoundTripTests
{
    /// <summary>
    /// Offset zero, because the list prints its dates in UTC and the expected rows are written from
    /// this value.
    /// </summary>
    private static readonly DateTimeOffset FirstSeen = new(2026, 12, 20, 10, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task List_shows_best_top_score_last_score_save_count_and_last_login(Backend backend)
    {
        var clock = new FakeTimeProvider(FirstSeen);
        await using var service = await TestService.StartAsync(backend, clock);

        // The game ignores these answers, but a person reading them sees it worked.
        Assert.Equal("OK", await service.LoginAsync("가나다", "Y"));
        clock.Advance(TimeSpan.FromMinutes(5));
        // The first save has the highest top score, so the later 900 and 1100 must not lower it.
        // The other numbers follow the latest save, which is why the expected row pairs 1520 with
        // level 5.
        Assert.Equal("OK", await service.SaveAsync("가나다", levelTop: 1, top: 1520, levelCurrent: 2, score: 340));
        await service.SaveAsync("가나다", levelTop: 3, top: 900, levelCurrent: 4, score: 120);
        await service.SaveAsync("가나다", levelTop: 5, top: 1100, levelCurrent: 6, score: 75);
        // Added to 10:05:00 on the 20th, 3 days 10:10:11 gives 20:15:11 on the 23rd, the last
        // login expected below; the creation time stays at 10:00:00.
        clock.Advance(new TimeSpan(3, 10, 10, 11));
        await service.LoginAsync("가나다", "N");

        Assert.Equal("가나다|5|1520|6|75|3|가나다|N|2026-12-23 20:15:11|2026-12-20 10:00:00^",
            await service.ListAsync("가나다"));
    }

    /// <summary>
    /// A save creates a row with a count of 1 and leaves the login flag and last login empty; a
    /// login creates one with zero scores and a count of 0. Both set the creation time.
    /// </summary>
    public static IEnumerable<object[]> FirstRequests => TestDatabase.With(
    [
        ["save", "new|7|1520|8|340|1|new|||2026-12-20 10:00:00^"],
        ["login", "new|0|0|0|0|0|new|Y|2026-12-20 10:00:00|2026-12-20 10:00:00^"],
    ]);

    [SkippableTheory]
    [MemberData(nameof(FirstRequests))]
    public async Task First_request_of_an_unknown_player_creates_the_row(Backend backend, string first, string expected)
    {
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(FirstSeen));

        if (first == "save")
        {
            await service.SaveAsync("new", levelTop: 7, top: 1520, levelCurrent: 8, score: 340);
        }
        else
        {
            await service.LoginAsync("new", "Y");
        }

        Assert.Equal(expected, await service.ListAsync("new"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Unknown_player_gets_an_empty_plain_text_answer(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        // Another player's row makes sure the empty answer comes from looking up the name and not
        // from an empty table.
        await service.SaveAsync("someone", 0, 10, 0, 10);

        using var response = await service.GetAsync(GameUrls.List("nobody"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("", await response.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Dates_are_utc_now_in_the_list_format(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        // The list drops fractions of a second: a login at 12:00:00.9 is shown as 12:00:00,
        // earlier than the moment the test began. A second of slack on each side allows for that.
        var before = DateTime.UtcNow.AddSeconds(-1);

        await service.LoginAsync("clock", "Y");
        var fields = (await service.ListAsync("clock")).TrimEnd('^').Split('|');
        var after = DateTime.UtcNow.AddSeconds(1);

        foreach (var text in new[] { fields[8], fields[9] })
        {
            // The parsed value carries no time zone and is compared by its digits, so a date
            // written in local time would miss the range on a machine whose zone is not UTC.
            var time = DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            Assert.InRange(time, before, after);
        }
    }

    // Each id comes back byte for byte, as USER_ID and as USER_NAME, and only its own row;
    // the longest is exactly the 64-character limit.
    public static IEnumerable<object[]> Ids => TestDatabase.With(
    [
        ["가나다"],
        ["라마바"],
        ["플레이어 1"],
        ["👾 space"],
        ["x'); DROP TABLE scores;--"],
        ["a&b=c%20d+e"],
        ["가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아"],
        // Four marks on one letter are still a name; the fifth is refused (bad-input table).
        ["x\u0301\u0302\u0303\u0304"],
    ]);

    [SkippableTheory]
    [MemberData(nameof(Ids))]
    public async Task Player_ids_are_stored_and_listed_intact(Backend backend, string userId)
    {
        await using var service = await TestService.StartAsync(backend);
        // This neighbour begins with one of the tested ids, "라마바", so a lookup by prefix would
        // return two rows.
        await service.SaveAsync("라마바x", 0, 1, 0, 1);

        await service.SaveAsync(userId, 0, 42, 0, 42);

        var body = await service.ListAsync(userId);
        Assert.EndsWith("^", body);
        var rows = body.Split('^');
        // One row ending in "^" splits into the row and an empty rest; a third part would be
        // someone else's row. An id that broke the format would show up in the field count below.
        Assert.Equal(2, rows.Length);
        var fields = rows[0].Split('|');
        Assert.Equal(10, fields.Length);
        Assert.Equal(userId, fields[0]);
        Assert.Equal(userId, fields[6]);
    }

    // Plain digits are fine however they are padded, up to --max-score; raised to the top of
    // int, the columns hold it.
    public static IEnumerable<object[]> Edges => TestDatabase.With(
    [
        ["0", 0, InputRules.DefaultMaxScore],
        ["1000000", 1_000_000, InputRules.DefaultMaxScore],
        ["2147483647", int.MaxValue, int.MaxValue],
        ["000000000000042", 42, InputRules.DefaultMaxScore],
    ]);

    [SkippableTheory]
    [MemberData(nameof(Edges))]
    public async Task Scores_at_the_edges_are_accepted(Backend backend, string sent, int stored, int maxScore)
    {
        // The limit is raised only for the int.MaxValue case; the others run with the default.
        await using var service = await TestService.StartAsync(backend, tune: o => o with { MaxScore = maxScore });

        // Built from text and not through SaveAsync with numbers, so the padding zeros of
        // "000000000000042" really go over the wire.
        using var response = await service.GetAsync(GameUrls.Build("jumsu_save.php", "USER_ID", "edge",
            "LEVEL_TOP_SCORE", sent, "TOP_SCORE", sent, "LEVEL_CURRENT", sent, "SCORE", sent));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var fields = (await service.ListAsync("edge")).Split('|');
        // The range covers fields 1 to 4, the four numbers sent; field 5 is the save count and
        // would not match.
        Assert.All(fields[1..5], f => Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), f));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_name_typed_in_decomposed_hangul_is_the_same_player(Backend backend)
    {
        const string Composed = "가나다";
        // Each syllable is spelled as two letters, such as U+1100 and U+1161 for 가. It looks the
        // same as the composed form but is a different string until it is normalized.
        const string Decomposed = "\u1100\u1161\u1102\u1161\u1103\u1161";
        await using var service = await TestService.StartAsync(backend);

        await service.SaveAsync(Decomposed, 0, 700, 0, 70);
        await service.LoginAsync(Composed, "Y");

        // The save used one spelling and the login the other; had they been taken for two players
        // there would be two rows. The list below then shows the composed name for both.
        Assert.Equal(1, service.CountRows());
        Assert.StartsWith($"{Composed}|0|700|0|70|1|{Composed}|Y|", await service.ListAsync(Composed));
        Assert.Equal(await service.ListAsync(Composed), await service.ListAsync(Decomposed));
    }
}
