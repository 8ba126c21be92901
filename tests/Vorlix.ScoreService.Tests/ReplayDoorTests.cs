using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Who a verified game counts for: the player it names, once. The verdicts here come from a
/// verifier of the test's own behind the service's verifier seam, so the service's side of each
/// verdict is shown whatever the game's verifier gives; the files and the databases are real.
/// </summary>
public sealed class ReplayDoorTests
{
    // A recording counts once, and for one player: posted again by the same player it is answered
    // as before and not counted again; posted for another it is refused.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_recording_counts_for_one_player_once(Backend backend)
    {
        var (file, score) = ReplaySaveTests.TrueGame.Value;
        await using var service = await TestService.StartAsync(backend, tune: o => o with { VerifiedOnly = true });

        using var first = await ReplaySaveTests.PostAsync(service, "가나다", file);
        using var again = await ReplaySaveTests.PostAsync(service, "가나다", file);
        using var other = await ReplaySaveTests.PostAsync(service, "라마바", file);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.UnprocessableEntity), (first.StatusCode, again.StatusCode, other.StatusCode));
        Assert.Contains("already counts for another player", await other.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var s = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith($"가나다|0|{s}|0|{s}|1|가나다|", await service.ListAsync("가나다"));
        Assert.Equal("", await service.ListAsync("라마바"));
    }

    public static TheoryData<Backend, string?, string, HttpStatusCode> Names => new()
    {
        { Backend.Sqlite, "가나다", "가나다", HttpStatusCode.OK },
        { Backend.Sqlite, "라마바", "가나다", HttpStatusCode.UnprocessableEntity },
        { Backend.Sqlite, "", "가나다", HttpStatusCode.UnprocessableEntity },
        { Backend.Sqlite, "가나다", "", HttpStatusCode.UnprocessableEntity },
        // Typed in decomposed Hangul, it is the same name.
        { Backend.Sqlite, "\u1100\u1161\u1102\u1161\u1103\u1161", "가나다", HttpStatusCode.OK },
        { Backend.Postgres, "가나다", "가나다", HttpStatusCode.OK },
        { Backend.Postgres, "라마바", "가나다", HttpStatusCode.UnprocessableEntity },
    };

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public async Task A_recording_played_under_another_name_is_refused(Backend backend, string? played, string userId, HttpStatusCode expected)
    {
        var (file, score) = ReplaySaveTests.TrueGame.Value;
        var verifier = new ScriptedVerifiers(new ReplayVerdict(ReplayOutcome.Matches, score, false, "") { PlayerName = played });
        await using var service = await TestService.StartAsync(backend, tune: o => o with { VerifiedOnly = true, Verifiers = verifier });

        using var answer = await ReplaySaveTests.PostAsync(service, userId, file);

        Assert.Equal(expected, answer.StatusCode);
        if (expected != HttpStatusCode.OK)
        {
            Assert.Contains("another name than USER_ID", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(0L, service.CountRows());
        }
    }

    // Every verifier taken by recordings that do not end: the list and the save still answer,
    // and the next recording is told to come back later at once.
    [Fact]
    public async Task List_and_save_answer_while_every_verifier_is_busy()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        var verifier = new ScriptedVerifiers(null) { Capacity = 2 };
        await using var service = await TestService.StartAsync(tune: o => ConcurrencyTests.NoLimits(o) with { Verifiers = verifier });
        var held = Enumerable.Range(0, 2).Select(i => ReplaySaveTests.PostAsync(service, $"held{i}", file)).ToList();
        await verifier.Taken();

        await service.SaveAsync("가나다", 0, 5, 0, 5);
        Assert.StartsWith("가나다|0|5|0|5|1|", await service.ListAsync("가나다"));
        using var busy = await ReplaySaveTests.PostAsync(service, "가나다", file);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        Assert.All(held, h => Assert.False(h.IsCompleted));

        verifier.Release();
        foreach (var answer in await Task.WhenAll(held))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
            answer.Dispose();
        }
    }

    /// <summary>
    /// Gives the verdict it was made with. With a capacity, that many calls wait until released
    /// (a recording that never ends) and any more are busy (null), as a full queue answers.
    /// </summary>
    private sealed class ScriptedVerifiers(ReplayVerdict? verdict) : IReplayVerifiers
    {
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _taken = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _inUse;

        public int Capacity { get; init; }

        public async Task<ReplayVerdict?> TryVerifyAsync(byte[] file)
        {
            if (Capacity == 0)
            {
                return verdict;
            }
            var taken = Interlocked.Increment(ref _inUse);
            if (taken > Capacity)
            {
                Interlocked.Decrement(ref _inUse);
                return null;
            }
            if (taken == Capacity)
            {
                _taken.TrySetResult();
            }
            await _release.Task;
            Interlocked.Decrement(ref _inUse);
            return new ReplayVerdict(ReplayOutcome.Differs, 0, false, "not verified within its budget");
        }

        public Task Taken() => _taken.Task;

        public void Release() => _release.TrySetResult();
    }
}
