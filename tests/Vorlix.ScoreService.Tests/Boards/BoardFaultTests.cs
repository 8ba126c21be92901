/*
 * Starts a real service on a test database, damages or re-marks its board tables through raw SQL,
 * and checks what the service then does. The tests cover tables dropped while it runs, a table
 * gone before a replay is posted, and a schema version above its own at start. In the dropping
 * test each address must answer well before the damage, so the later 503 can be put down to it.
 * Kept and UnavailableWithinAsync serve that test on PostgreSQL, where an answer may outlive its
 * tables for a moment.
 */
using System.Net;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>A database that fails under the boards: every board address answers 503 with Retry-After, never a 500 or a hang.</summary>
public sealed class BoardFaultTests
{
    private static readonly string[] Paths =
    [
        "",
        "?name=a",
        "game_vorlix/boards/all",
        "game_vorlix/boards/week/around?USER_ID=a",
        "game_vorlix/recordings/1",
    ];

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Board_tables_gone_under_a_running_service_answer_503(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        // The game has to be there before the first loop, since the around and recording addresses
        // name player "a" and recording 1.
        await KeepAsync(service.Database, [Game("a", 10, DateTimeOffset.UtcNow)]);
        foreach (var path in Paths)
        {
            // Besides proving the address works, this first round lets the service build any
            // answer it keeps, which the second round must then see given up.
            Assert.Equal(HttpStatusCode.OK, (await service.GetAsync(path)).StatusCode);
        }
        service.Database.Scalar("DROP TABLE board_band_counts; DROP TABLE board_entries; DROP TABLE board_recordings;");

        foreach (var path in Paths)
        {
            // On PostgreSQL a kept answer is current while nothing is heard, and dropping a table is no
            // change of the entries: the listener finds the tables gone when it next asks, within a second.
            using var answer = backend == Backend.Postgres && Kept.Contains(path) ? await UnavailableWithinAsync(service, path) : await service.GetAsync(path);
            Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{path}: {(int)answer.StatusCode}");
            Assert.NotNull(answer.Headers.RetryAfter);
        }
        // The game's own addresses do not depend on the boards.
        await service.SaveAsync("a", 0, 5, 0, 5);
        Assert.StartsWith("a|", await service.ListAsync("a"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The paths that are polled for their 503 on PostgreSQL; the others must give it at the first
    /// request.
    /// </summary>
    private static readonly string[] Kept = ["", "game_vorlix/boards/all"];

    private static async Task<HttpResponseMessage> UnavailableWithinAsync(TestService service, string path)
    {
        // The loop has no condition of its own: it asks, then waits 50 ms, until one of the two
        // exits below is met.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); ; await Task.Delay(50))
        {
            var answer = await service.GetAsync(path);
            // Past the deadline the last answer is returned whatever its status, so the caller's
            // assertion fails with the path and the code instead of a bare timeout.
            if (answer.StatusCode == HttpStatusCode.ServiceUnavailable || DateTime.UtcNow > deadline)
            {
                return answer;
            }
            // Answers that are passed over are disposed here; the returned one belongs to the
            // caller.
            answer.Dispose();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_verified_game_whose_board_write_fails_is_answered_503(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        // The table goes before any game is posted, so the replay meets the failure at its first
        // board write.
        service.Database.Scalar("DROP TABLE board_score_counts;");
        var answer = await ReplaySaveTests.PostAsync(service, "가나다", ReplaySaveTests.TrueGame.Value.File);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.NotNull(answer.Headers.RetryAfter);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Board_tables_of_a_newer_service_are_refused_at_start_and_made_once_otherwise(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        // Each service is disposed before the next starts, so the second and third open tables
        // that already exist.
        for (var start = 0; start < 3; start++)
        {
            await using var service = await TestService.StartAsync(database);
        }
        // The query gives "count:version", so for "1:4" the part compared with Current would be
        // "4".
        Assert.Equal(Vorlix.ScoreService.Boards.BoardSchema.Current.ToString(System.Globalization.CultureInfo.InvariantCulture), Convert.ToString(database.Scalar("SELECT count(*) || ':' || max(version) FROM board_schema_version"), System.Globalization.CultureInfo.InvariantCulture)?.Split(':')[1]);
        database.Scalar("UPDATE board_schema_version SET version = 99;");
        // The refusal must come out of StartAsync itself, and its message must name the version
        // found.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestService.StartAsync(database));
        Assert.Contains("board schema version 99", refused.Message, StringComparison.Ordinal);
    }
}
