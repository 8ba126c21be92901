using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Who a verified game counts for: the player it names, once; and verification that leaves the
/// other endpoints alone. Where a verdict must say something a recorded test game does not, the
/// game's own verdict is changed in that one field at the verifier seam; files and databases are real.
/// </summary>
public sealed class ReplayDoorTests
{
    // A game counts once, and for one player: posted again by its player it is answered as before
    // and not counted again; a copy of it for another player is refused even when its verdict
    // names that player (here the third verdict is changed to say so).
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_game_counts_for_one_player_once(Backend backend)
    {
        var (file, score) = ReplaySaveTests.TrueGame.Value;
        var names = new Queue<string>(["가나다", "가나다", "라마바"]);
        await using var service = await TestService.StartAsync(backend, tune: o => o with
        {
            VerifiedOnly = true,
            Judge = f => ReplayVerifierPool.Judge(f) with { PlayerName = names.Dequeue() },
        });

        using var first = await ReplaySaveTests.PostAsync(service, "가나다", file);
        using var again = await ReplaySaveTests.PostAsync(service, "가나다", file);
        using var other = await ReplaySaveTests.PostAsync(service, "라마바", file);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.UnprocessableEntity), (first.StatusCode, again.StatusCode, other.StatusCode));
        Assert.Contains("already counts for another player", await other.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var s = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith($"가나다|0|{s}|0|{s}|1|가나다|", await service.ListAsync("가나다"));
        Assert.Equal("", await service.ListAsync("라마바"));
    }

    // The game's own verdict names the player of the name field: posted for anyone else it is refused.
    [Fact]
    public async Task A_true_game_posted_for_another_player_is_refused()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { VerifiedOnly = true });

        using var answer = await ReplaySaveTests.PostAsync(service, "라마바", ReplaySaveTests.TrueGame.Value.File);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains("another name than USER_ID", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(0L, service.CountRows());
    }

    public static TheoryData<Backend, string, string, HttpStatusCode> Names => new()
    {
        { Backend.Sqlite, "가나다", "가나다", HttpStatusCode.OK },
        { Backend.Sqlite, "라마바", "가나다", HttpStatusCode.UnprocessableEntity },
        { Backend.Sqlite, "", "가나다", HttpStatusCode.UnprocessableEntity },
        // No one plays under an empty name: refused before it is verified.
        { Backend.Sqlite, "가나다", "", HttpStatusCode.BadRequest },
        // Typed in decomposed Hangul, it is the same name.
        { Backend.Sqlite, "\u1100\u1161\u1102\u1161\u1103\u1161", "가나다", HttpStatusCode.OK },
        { Backend.Postgres, "가나다", "가나다", HttpStatusCode.OK },
        { Backend.Postgres, "라마바", "가나다", HttpStatusCode.UnprocessableEntity },
    };

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public async Task A_recording_played_under_another_name_is_refused(Backend backend, string played, string userId, HttpStatusCode expected)
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        await using var service = await TestService.StartAsync(backend, tune: o => o with
        {
            VerifiedOnly = true,
            Judge = f => ReplayVerifierPool.Judge(f) with { PlayerName = played },
        });

        using var answer = await ReplaySaveTests.PostAsync(service, userId, file);

        Assert.Equal(expected, answer.StatusCode);
        if (expected != HttpStatusCode.OK)
        {
            Assert.Contains(userId.Length == 0 ? "USER_ID is empty" : "another name than USER_ID", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(0L, service.CountRows());
        }
    }

    // The verifier and its queue taken by recordings that do not end: the list and the save
    // still answer, and the next recording is told to come back later at once.
    [Fact]
    public async Task List_and_save_answer_while_every_verifier_and_the_queue_are_taken()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        await using var service = await TestService.StartAsync(tune: o => ConcurrencyTests.NoLimits(o) with
        {
            MaxVerifications = 1,
            VerificationQueue = 1,
            Judge = f =>
            {
                entered.Release();
                hold.Wait(TimeSpan.FromSeconds(60));
                return ReplayVerifierPool.Judge(f);
            },
        });
        var running = ReplaySaveTests.PostAsync(service, "가나다", file);
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)), "the first recording never reached the verifier");
        // One of these two takes the queue's one place; the other finds it full and is answered
        // while the first still waits.
        Task<HttpResponseMessage>[] next = [ReplaySaveTests.PostAsync(service, "가나다", file), ReplaySaveTests.PostAsync(service, "가나다", file)];
        var busy = await await Task.WhenAny(next);
        var queued = next.Single(t => !t.IsCompleted || t.Result != busy);

        await service.SaveAsync("라마바", 0, 5, 0, 5);
        Assert.StartsWith("라마바|0|5|0|5|1|", await service.ListAsync("라마바"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        Assert.False(running.IsCompleted);

        hold.Set();
        Assert.Equal(HttpStatusCode.OK, (await running).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await queued).StatusCode);
    }
}
