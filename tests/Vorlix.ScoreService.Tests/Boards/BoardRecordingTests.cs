using System.Net;
using Microsoft.Extensions.Time.Testing;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>What replay_save.php accepts reaches the boards with its recording; what it refuses does not.</summary>
public sealed class BoardRecordingTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_verified_game_is_on_both_boards_and_its_recording_downloads_and_verifies(Backend backend)
    {
        // A recording the verifier accepts, with the score it must yield; the same bytes are
        // compared with the download below.
        var (file, score) = ReplaySaveTests.TrueGame.Value;
        await using var service = await TestService.StartAsync(backend, new FakeTimeProvider(Friday));
        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, "가나다", file)).StatusCode);

        foreach (var period in new[] { "all", "week", "2026-W52" })
        {
            var board = await JsonAsync(service, $"game_vorlix/boards/{period}");
            // Single also fails on a second entry, so one posted game must give exactly one line
            // on each board.
            var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
            Assert.Equal(("가나다", score, 1L), (entry.GetProperty("player").GetString(), entry.GetProperty("score").GetInt32(), entry.GetProperty("rank").GetInt64()));
            // The time comes from the service's clock at the post, written in UTC with
            // milliseconds.
            Assert.Equal("2026-12-25T12:00:00.000Z", entry.GetProperty("verified").GetString());
            Assert.Equal(GameRules.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.GetProperty("rules").GetString());
            var seconds = entry.GetProperty("seconds").GetDouble();
            // The exact length of the game is not fixed here; it must last at least a second and
            // no longer than the recording's own frames.
            Assert.InRange(seconds, 1, Recording.Decode(file).Frames.TotalSeconds);

            // The board gives a path with a leading slash; trimmed, it resolves relative to the
            // client's base address.
            using var download = await service.Http.GetAsync(entry.GetProperty("recording").GetString()!.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, download.StatusCode);
            Assert.Equal("application/octet-stream", download.Content.Headers.ContentType?.MediaType);
            // The pattern fails on a missing header or max-age as well as on a short one, and the
            // header's text becomes the failure message.
            Assert.True(download.Headers.CacheControl is { Public: true, MaxAge.TotalDays: >= 365 }, download.Headers.CacheControl?.ToString());
            var bytes = await download.Content.ReadAsByteArrayAsync();
            Assert.Equal(file, bytes);
            // Comparing bytes shows that nothing was altered on the way; verifying the download
            // shows that it still proves the score on the board.
            var report = ReplayVerifier.Verify(bytes);
            Assert.True(report.Matches, report.Problem);
            Assert.Equal(score, report.Score);

            // The same bytes forever: a browser that has them is told so.
            using var again = new HttpRequestMessage(HttpMethod.Get, entry.GetProperty("recording").GetString()!.TrimStart('/'));
            again.Headers.IfNoneMatch.Add(download.Headers.ETag!);
            using var notModified = await service.Http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
            // A 304 carries no body, so the client has to use the copy it holds.
            Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());
        }
        // Leaves out n, so this also covers a request without the optional neighbour count.
        var around = await JsonAsync(service, GameUrls.Build("boards/week/around", "USER_ID", "가나다"));
        Assert.Equal(1, around.GetProperty("rank").GetInt64());
    }

    /// <summary>
    /// The second post is answered with OK like the first, yet must not count as a new game.
    /// Otherwise a player could fill each new week's board with one old recording.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_game_counted_before_and_sent_again_a_week_later_stays_out_of_that_week(Backend backend)
    {
        var (file, score) = ReplaySaveTests.TrueGame.Value;
        var clock = new FakeTimeProvider(Friday);
        await using var service = await TestService.StartAsync(backend, clock);
        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, "가나다", file)).StatusCode);
        // Moves the clock to Friday, 1 January 2027, in week 2026-W53, so "week" below means a
        // board on which nothing has been verified.
        clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, "가나다", file)).StatusCode);

        Assert.Equal(0, (await JsonAsync(service, "game_vorlix/boards/week")).GetProperty("total").GetInt64());
        var all = Rows(await JsonAsync(service, "game_vorlix/boards/all"));
        Assert.Equal([(1L, "가나다", score)], all);
        // The all-time entry keeps the time of the first post; the repeat must not replace it.
        Assert.Equal("2026-12-25T12:00:00.000Z", (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("entries")[0].GetProperty("verified").GetString());
    }

    /// <summary>
    /// Each name selects a body built by ReplaySaveTests.Body.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("a changed score")]
    [InlineData("a two-player game")]
    public async Task A_refused_recording_leaves_the_boards_as_they_were(string body)
    {
        await using var service = await TestService.StartAsync();
        var answer = await ReplaySaveTests.PostAsync(service, "라마바", ReplaySaveTests.Body(body));
        Assert.False(answer.IsSuccessStatusCode);
        Assert.Equal(0, (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("total").GetInt64());
        // Looks in the table itself, since a recording stored without an entry would not appear on
        // any board. The conversion makes the check independent of the integer type the database
        // driver returns.
        Assert.Equal(0L, Convert.ToInt64(service.Database.Scalar("SELECT count(*) FROM board_recordings"), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Of the three games, the second (20 points) holds the all-time board and week 52, and the
    /// third (15 points, Tuesday 29 December) holds week 53. The first holds nothing any more, so
    /// two recordings remain.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_recording_no_entry_shows_any_more_is_dropped(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        // The first game is both bests; the second beats it on both; the third (next week) only on the week's.
        await KeepAsync(database, [Game("a", 10, Friday), Game("a", 20, Friday.AddHours(1)), Game("a", 15, Friday.AddDays(4))]);
        await using var service = await TestService.StartAsync(database);
        Assert.Equal(2L, Convert.ToInt64(database.Scalar("SELECT count(*) FROM board_recordings"), System.Globalization.CultureInfo.InvariantCulture));
        // Relies on the first recording kept in a new database having the number 1.
        var first = await service.Http.GetAsync("game_vorlix/recordings/1");
        Assert.Equal(HttpStatusCode.NotFound, first.StatusCode);
        var kept = (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("entries")[0].GetProperty("recording").GetString()!;
        // Game puts the low byte of the score first in its made-up recording, so a leading 20
        // identifies the second game's bytes.
        Assert.Equal([20, 1, 2, 3], await service.Http.GetByteArrayAsync(kept.TrimStart('/')));
    }

    private static readonly (string Path, HttpStatusCode Status)[] Refused =
    [
        ("game_vorlix/boards/month", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/2026-W54", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/2026-W00", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/2027-W53", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/2026-w52", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/ALL", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?limit=0", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?limit=101", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?limit=5&limit=6", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?offset=-1", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?offset=1e3", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?offset=99999999999", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all?offset=%FF", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all/around", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all/around?USER_ID=a%7Cb", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all/around?USER_ID=%ED%A0%80", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all/around?USER_ID=a&n=51", HttpStatusCode.BadRequest),
        ("game_vorlix/boards/all/around?USER_ID=a&USER_ID=b", HttpStatusCode.BadRequest),
        ("game_vorlix/recordings/abc", HttpStatusCode.BadRequest),
        ("game_vorlix/recordings/-1", HttpStatusCode.BadRequest),
        ("game_vorlix/recordings/99999999999999999999", HttpStatusCode.BadRequest),
        ("game_vorlix/recordings/77", HttpStatusCode.NotFound),
        // One name per recording: the kept one is 1, never 01 or 001.
        ("game_vorlix/recordings/01", HttpStatusCode.NotFound),
        ("game_vorlix/recordings/001", HttpStatusCode.NotFound),
        ("game_vorlix/recordings/0", HttpStatusCode.NotFound),
    ];

    public static TheoryData<string, HttpStatusCode> RefusedRequests()
    {
        var rows = new TheoryData<string, HttpStatusCode>();
        foreach (var (path, status) in Refused)
        {
            rows.Add(path, status);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task A_request_the_boards_cannot_answer_gets_a_reason_and_its_code_in_JSON(string path, HttpStatusCode status)
    {
        await using var service = await TestService.StartAsync();
        await KeepAsync(service.Database, [Game("a", 10, Friday)]);
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("game_vorlix/recordings/1")).StatusCode);
        using var answer = await service.GetAsync(path);
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        using var json = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrWhiteSpace(json.RootElement.GetProperty("error").GetString()));
        var code = status == HttpStatusCode.NotFound ? RecordingRefusal.NotFound : RecordingRefusal.BadInput;
        Assert.Equal(code, json.RootElement.GetProperty("code").GetString());
        Assert.Equal(code, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
    }
}
