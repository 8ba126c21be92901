using System.Data.Common;
using System.Net;
using System.Text.Json;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// A verified game is counted whole or not at all: the claim, the verified score fields and its
/// entries on the all-time board and the week's commit together, so a failure anywhere between
/// them stores nothing and the game's retry lands it on every board.
/// </summary>
public sealed class CountedGameTests
{
    public enum Fault
    {
        /// <summary>Another session holds the boards (PostgreSQL: LOCK TABLE board_entries; SQLite: the file's write lock) past the deadline.</summary>
        HeldBoardLock,

        /// <summary>The service process is killed with SIGKILL while its post waits inside the transaction; the retry goes to a new one.</summary>
        ProcessKilled,

        /// <summary>The post fails on one instance; the retry goes to another over the same database.</summary>
        SecondInstance,
    }

    public static IEnumerable<object[]> Faults => TestDatabase.With(Enum.GetValues<Fault>().Select(f => new object[] { f }));

    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public async Task A_failure_inside_the_count_stores_nothing_and_the_retry_lands_on_both_boards(Backend backend, Fault fault)
    {
        using var database = TestDatabase.Create(backend);
        var file = PlayedGames.Record(seed: 21, "한판");
        var score = Recording.Decode(file).Score;
        await using var first = await TestService.StartAsync(database, o => o with { Limits = null });

        if (fault == Fault.ProcessKilled)
        {
            using var host = HostProcess.StartServing(database.Target, out var address, "--db-timeout", "30", "--log-level", "Warning", "--recordings-per-minute", "1000");
            await using var held = await HoldBoardsAsync(database, TimeSpan.FromSeconds(60));
            using var http = new HttpClient { BaseAddress = address };
            var posting = PostAsync(http, "한판", file);
            await held.WaitUntilSomeoneWaitsAsync();
            host.Kill();
            await host.WaitForExitAsync();
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => posting);
        }
        else
        {
            await using var held = await HoldBoardsAsync(database, TimeSpan.FromSeconds(4));
            using var refused = await PostAsync(first.Http, "한판", file);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.NotNull(refused.Headers.RetryAfter);
            Assert.Equal(RecordingRefusal.Unavailable, Assert.Single(refused.Headers.GetValues(RecordingRefusal.Header)));
            await held.OutlastAsync();
        }
        // Nothing of the game was kept: no claim, no verified score, no entry.
        Assert.Equal((0L, 0L), (Count(database, "replay_claims"), Count(database, "board_entries")));
        Assert.Equal("", await first.ListAsync("한판"));

        await using var second = fault == Fault.HeldBoardLock ? null : await TestService.StartAsync(database, o => o with { Limits = null });
        var retry = second ?? first;
        using var counted = await PostAsync(retry.Http, "한판", file);
        Assert.Equal(HttpStatusCode.OK, counted.StatusCode);
        foreach (var period in new[] { "all", "week" })
        {
            var around = await JsonAsync(first, GameUrls.Build($"boards/{period}/around", "USER_ID", "한판"));
            Assert.Equal(1, around.GetProperty("rank").GetInt64());
            Assert.Equal([(1L, "한판", score)], Rows(around));
        }
        Assert.Equal(1L, Count(database, "replay_claims"));
    }

    public enum Removal
    {
        Reset,
        Delete,
    }

    public enum Repost
    {
        SameGame,
        SameGameRepacked,
        NewGame,
    }

    public static IEnumerable<object[]> Moderation =>
        TestDatabase.With(from r in Enum.GetValues<Removal>() from p in Enum.GetValues<Repost>() select new object[] { r, p });

    /// <summary>
    /// A removed player does not come back by posting again a game counted before the removal, in
    /// any bytes: it is answered from its claim and changes nothing. A game played after counts
    /// as any player's.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Moderation))]
    public async Task A_removed_player_comes_back_only_with_a_new_game(Backend backend, Removal removal, Repost repost)
    {
        using var database = TestDatabase.Create(backend);
        var counted = PlayedGames.Record(seed: 31, "되돌이");
        await using (var service = await TestService.StartAsync(database, o => o with { Limits = null, VerifiedOnly = true }))
        {
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(service.Http, "되돌이", counted)).StatusCode);
            Assert.Equal(1, (await AroundAsync(service, "all", "되돌이")).GetProperty("rank").GetInt64());
        }
        var (code, error) = await OperationsTests.RunAsync(removal == Removal.Reset ? "reset" : "delete", "--db", database.Target, "되돌이");
        Assert.True(code == 0, error);

        var body = repost switch
        {
            Repost.SameGame => counted,
            Repost.SameGameRepacked => PlayedGames.Repacked(counted),
            _ => PlayedGames.Record(seed: 32, "되돌이"),
        };
        await using var after = await TestService.StartAsync(database, o => o with { Limits = null, VerifiedOnly = true });
        using var answer = await PostAsync(after.Http, "되돌이", body);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        var back = repost == Repost.NewGame;
        foreach (var period in new[] { "all", "week" })
        {
            var rank = (await AroundAsync(after, period, "되돌이")).GetProperty("rank");
            Assert.Equal(back, rank.ValueKind == JsonValueKind.Number);
        }
        var row = await after.ListAsync("되돌이");
        if (back)
        {
            Assert.StartsWith($"되돌이|0|{Recording.Decode(body).Score}|", row);
        }
        else
        {
            // As the operator left it: scores of 0 after a reset, no row after a delete.
            Assert.Equal(removal == Removal.Reset ? "되돌이|0|0|0|0|" : "", removal == Removal.Reset ? row[..12] : row);
        }
    }

    /// <summary>
    /// A game counted before is answered from its claim, whoever posts it and in whatever bytes:
    /// the verifier is never asked again (its calls are counted at the verifier seam).
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_known_game_costs_no_verification(Backend backend)
    {
        var file = PlayedGames.Record(seed: 41, "아는판");
        var calls = 0;
        await using var service = await TestService.StartAsync(backend, tune: o => o with
        {
            Limits = null,
            Judge = c =>
            {
                Interlocked.Increment(ref calls);
                return ReplayVerifierPool.Judge(c);
            },
        });
        var score = Recording.Decode(file).Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var first = await PostAsync(service.Http, "아는판", file);
        Assert.Equal((HttpStatusCode.OK, score, 1), (first.StatusCode, await first.Content.ReadAsStringAsync(), calls));

        foreach (var (user, body, status) in new[]
        {
            ("아는판", file, HttpStatusCode.OK),
            ("아는판", PlayedGames.Repacked(file), HttpStatusCode.OK),
            ("남의판", file, HttpStatusCode.UnprocessableEntity),
            ("남의판", PlayedGames.Repacked(file), HttpStatusCode.UnprocessableEntity),
        })
        {
            using var again = await PostAsync(service.Http, user, body);
            Assert.Equal(status, again.StatusCode);
            if (status == HttpStatusCode.OK)
            {
                Assert.Equal(score, await again.Content.ReadAsStringAsync());
            }
            else
            {
                Assert.Equal(RecordingRefusal.CountedForAnother, Assert.Single(again.Headers.GetValues(RecordingRefusal.Header)));
            }
        }
        Assert.Equal(1, calls);
        Assert.Equal(1L, (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("total").GetInt64());
    }

    internal static async Task<HttpResponseMessage> PostAsync(HttpClient http, string userId, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        return await http.PostAsync(GameUrls.Build("replay_save.php", "USER_ID", userId), content);
    }

    private static Task<JsonElement> AroundAsync(TestService service, string period, string userId) =>
        JsonAsync(service, GameUrls.Build($"boards/{period}/around", "USER_ID", userId));

    private static long Count(TestDatabase database, string table) =>
        Convert.ToInt64(database.Scalar($"SELECT count(*) FROM {table}"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Holds the boards against the service's writes until disposed or the time is up.</summary>
    private static async Task<HeldBoards> HoldBoardsAsync(TestDatabase database, TimeSpan hold)
    {
        if (database.Backend == Backend.Sqlite)
        {
            return new HeldBoards(await LockHolder.StartAsync(database.Target, hold), null, null);
        }
        var connection = database.Connect();
        var transaction = await connection.BeginTransactionAsync();
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "LOCK TABLE board_entries IN ACCESS EXCLUSIVE MODE;";
            await command.ExecuteNonQueryAsync();
        }
        _ = Task.Delay(hold).ContinueWith(_ => transaction.Rollback(), TaskScheduler.Default);
        return new HeldBoards(null, connection, database);
    }

    private sealed class HeldBoards(LockHolder? file, DbConnection? connection, TestDatabase? database) : IAsyncDisposable
    {
        /// <summary>Until a session waits for the held lock: on PostgreSQL the post has made its claim and waits for the boards.</summary>
        public async Task WaitUntilSomeoneWaitsAsync()
        {
            if (database is null)
            {
                // SQLite's one writer waits for the file's lock before its transaction begins.
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                return;
            }
            // This test's own table (the search path names its schema): other tests' locks do not count.
            const string Waiting = "SELECT count(*) FROM pg_locks WHERE NOT granted AND relation = 'board_entries'::regclass";
            var until = DateTime.UtcNow.AddSeconds(30);
            while (Convert.ToInt64(database.Scalar(Waiting), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                Assert.True(DateTime.UtcNow < until, "the post never reached the held boards");
                await Task.Delay(20);
            }
        }

        /// <summary>
        /// Holds on past the service's own wait: SQLite's writer may still be waiting for the file
        /// when its request has been answered 503, and would then commit after all.
        /// </summary>
        public async Task OutlastAsync()
        {
            if (file is not null)
            {
                await file.Process.WaitForExitAsync();
            }
        }

        public async ValueTask DisposeAsync()
        {
            file?.Dispose();
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
        }
    }
}
