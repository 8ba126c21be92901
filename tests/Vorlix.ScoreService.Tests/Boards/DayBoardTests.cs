using System.Net;
using Microsoft.Extensions.Time.Testing;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// The daily run's boards over real HTTP, on both backends: a daily game stands on its own day's
/// board (and on the week's and all time's) when it is verified that day or within the 15 minutes
/// after it; later it is refused with its own code; an ordinary game stands on no day's board.
/// </summary>
public sealed class DayBoardTests
{
    private static readonly DateOnly Day = new(2027, 1, 4);

    private static DateTimeOffset At(DateOnly day, int hour, int minute) => new(day.ToDateTime(new TimeOnly(hour, minute)), TimeSpan.Zero);

    private static string Board(DateOnly day) => "game_vorlix/boards/day/" + DailyRun.Name(day);

    public static IEnumerable<object[]> Cases => TestDatabase.With(new[]
    {
        new object[] { "that day", At(Day, 12, 0), true },
        new object[] { "in the grace after it", At(Day.AddDays(1), 0, 14), true },
        new object[] { "past the grace", At(Day.AddDays(1), 0, 16), false },
    });

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task A_daily_game_stands_on_its_days_board_until_its_window_closes(Backend backend, string when, DateTimeOffset verifiedAt, bool counts)
    {
        var file = PlayedGames.RecordDaily(Day, "오늘");
        var score = Recording.Decode(file).Score;
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(verifiedAt));

        using var answer = await ReplaySaveTests.PostAsync(service, "오늘", file);

        if (counts)
        {
            Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{when}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            var board = await JsonAsync(service, Board(Day));
            Assert.Equal(DailyRun.Name(Day), board.GetProperty("period").GetString());
            Assert.Equal([(1L, "오늘", score)], Rows(board));
            var around = await JsonAsync(service, GameUrls.Build("boards/day/" + DailyRun.Name(Day) + "/around", "USER_ID", "오늘"));
            Assert.Equal(1, around.GetProperty("rank").GetInt64());
            Assert.Equal(0, (await JsonAsync(service, Board(DailyRun.Of(verifiedAt) == Day ? Day.AddDays(1) : DailyRun.Of(verifiedAt)))).GetProperty("total").GetInt64());
            Assert.Equal([(1L, "오늘", score)], Rows(await JsonAsync(service, "game_vorlix/boards/all")));
        }
        else
        {
            Assert.Equal((HttpStatusCode)422, answer.StatusCode);
            Assert.Equal(RecordingRefusal.DailyLate, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
            foreach (var board in new[] { Board(Day), Board(Day.AddDays(1)), "game_vorlix/boards/all", "game_vorlix/boards/week" })
            {
                Assert.Equal(0, (await JsonAsync(service, board)).GetProperty("total").GetInt64());
            }
            Assert.Equal("", await service.ListAsync("오늘"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task An_ordinary_game_is_on_the_week_and_all_time_but_on_no_days_board(Backend backend)
    {
        var file = PlayedGames.Record(seed: 21, "한판");
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(At(Day, 9, 30)));

        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, "한판", file)).StatusCode);

        Assert.Equal(0, (await JsonAsync(service, Board(Day))).GetProperty("total").GetInt64());
        Assert.Single(Rows(await JsonAsync(service, "game_vorlix/boards/week")));
        Assert.Single(Rows(await JsonAsync(service, "game_vorlix/boards/all")));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_daily_recording_on_another_days_seed_is_refused_with_its_code(Backend backend)
    {
        var r = Recording.Decode(PlayedGames.RecordDaily(Day, "오늘"));
        var forged = new Recording
        {
            Seed = r.Seed,
            StartedUnixMs = r.StartedUnixMs,
            Start = r.Start,
            State = r.State,
            Frames = r.Frames,
            Ghost = r.Ghost,
            End = r.End,
            Score = r.Score,
            Score2 = r.Score2,
            SecondHashes = r.SecondHashes,
            FinalHash = r.FinalHash,
            Daily = Day.AddDays(1),
        }.Encode();
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(At(Day.AddDays(1), 8, 0)));

        using var answer = await ReplaySaveTests.PostAsync(service, "오늘", forged);

        Assert.Equal((HttpStatusCode)422, answer.StatusCode);
        Assert.Equal(RecordingRefusal.DailyStart, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
        Assert.Equal(0, (await JsonAsync(service, Board(Day.AddDays(1)))).GetProperty("total").GetInt64());
    }

    /// <summary>Year ends, leap days, and days whose ISO week belongs to another year (2021-01-01 is in 2020-W53, 2024-12-30 in 2025-W01).</summary>
    [Theory]
    [InlineData("2024-02-29")]
    [InlineData("2028-02-29")]
    [InlineData("2024-12-31")]
    [InlineData("2025-01-01")]
    [InlineData("2020-12-31")]
    [InlineData("2021-01-01")]
    [InlineData("2024-12-30")]
    [InlineData("2027-01-04")]
    public async Task The_service_names_for_each_day_the_seed_the_game_plays_that_day(string date)
    {
        Assert.True(DailyRun.TryParse(date, out var day));
        await using var service = await TestService.StartAsync(Backend.Sqlite, new FakeTimeProvider(At(day, 10, 0)));

        var board = await JsonAsync(service, "game_vorlix/boards/day/" + date);

        Assert.Equal(date, board.GetProperty("period").GetString());
        Assert.Equal(DailyRun.SeedOf(day), board.GetProperty("seed").GetInt32());
        Assert.Equal(DailyRun.SeedOf(day), Recording.Decode(PlayedGames.RecordDaily(day, "오늘")).Seed);
    }

    [Theory]
    [InlineData("2027-02-30")]
    [InlineData("2027-1-04")]
    [InlineData("20270104")]
    [InlineData("today")]
    public async Task A_day_that_is_no_date_is_refused(string date)
    {
        await using var service = await TestService.StartAsync(Backend.Sqlite);
        using var answer = await service.GetAsync("game_vorlix/boards/day/" + date);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(RecordingRefusal.BadInput, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
    }
}
