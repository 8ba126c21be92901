using System.Globalization;
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Vorlix.ScoreService.Tests;

/// <summary>What the game sees in the list after it logs in, saves and logs out.</summary>
public class RoundTripTests
{
    private static readonly DateTimeOffset FirstSeen = new(2026, 12, 20, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task List_shows_best_top_score_last_score_save_count_and_last_login()
    {
        var clock = new FakeTimeProvider(FirstSeen);
        await using var service = await TestService.StartAsync(clock: clock);

        await service.LoginAsync("가나다", "Y");
        clock.Advance(TimeSpan.FromMinutes(5));
        await service.SaveAsync("가나다", levelTop: 1, top: 1520, levelCurrent: 2, score: 340);
        await service.SaveAsync("가나다", levelTop: 3, top: 900, levelCurrent: 4, score: 120);
        await service.SaveAsync("가나다", levelTop: 5, top: 1100, levelCurrent: 6, score: 75);
        clock.Advance(new TimeSpan(3, 10, 10, 11));
        await service.LoginAsync("가나다", "N");

        Assert.Equal("가나다|5|1520|6|75|3|가나다|N|2026-12-23 20:15:11|2026-12-20 10:00:00^",
            await service.ListAsync("가나다"));
    }

    [Theory]
    [InlineData("save", "new|7|1520|8|340|1|new|||2026-12-20 10:00:00^")]
    [InlineData("login", "new|0|0|0|0|0|new|Y|2026-12-20 10:00:00|2026-12-20 10:00:00^")]
    public async Task First_request_of_an_unknown_player_creates_the_row(string first, string expected)
    {
        await using var service = await TestService.StartAsync(clock: new FakeTimeProvider(FirstSeen));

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

    [Fact]
    public async Task Unknown_player_gets_an_empty_plain_text_answer()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("someone", 0, 10, 0, 10);

        using var response = await service.GetAsync(GameUrls.List("nobody"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Dates_are_utc_now_in_the_list_format()
    {
        await using var service = await TestService.StartAsync();
        var before = DateTime.UtcNow.AddSeconds(-1);

        await service.LoginAsync("clock", "Y");
        var fields = (await service.ListAsync("clock")).TrimEnd('^').Split('|');
        var after = DateTime.UtcNow.AddSeconds(1);

        foreach (var text in new[] { fields[8], fields[9] })
        {
            var time = DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            Assert.InRange(time, before, after);
        }
    }

    // Each id comes back byte for byte, as USER_ID and as USER_NAME, and only its own row;
    // the longest is exactly the 64-character limit.
    [Theory]
    [InlineData("가나다")]
    [InlineData("라마바")]
    [InlineData("")]
    [InlineData("플레이어 1")]
    [InlineData("👾 space")]
    [InlineData("x'); DROP TABLE scores;--")]
    [InlineData("a&b=c%20d+e")]
    [InlineData("가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아가나다라마바사아")]
    public async Task Player_ids_are_stored_and_listed_intact(string userId)
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("라마바x", 0, 1, 0, 1);

        await service.SaveAsync(userId, 0, 42, 0, 42);

        var body = await service.ListAsync(userId);
        Assert.EndsWith("^", body);
        var rows = body.Split('^');
        Assert.Equal(2, rows.Length);
        var fields = rows[0].Split('|');
        Assert.Equal(10, fields.Length);
        Assert.Equal(userId, fields[0]);
        Assert.Equal(userId, fields[6]);
    }

    // Plain digits within int are fine however they are padded.
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("000000000000042", 42)]
    public async Task Scores_at_the_edges_are_accepted(string sent, int stored)
    {
        await using var service = await TestService.StartAsync();

        await service.GetAsync(GameUrls.Build("jumsu_save.php", "USER_ID", "edge",
            "LEVEL_TOP_SCORE", sent, "TOP_SCORE", sent, "LEVEL_CURRENT", sent, "SCORE", sent));

        var fields = (await service.ListAsync("edge")).Split('|');
        Assert.All(fields[1..5], f => Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), f));
    }
}
