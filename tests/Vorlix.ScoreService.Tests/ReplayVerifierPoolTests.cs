namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The verifier threads: a recording beyond the busy threads and the full queue is told so at
/// once, those waiting are verified once a thread is free, a stopping pool gives no verdict, and
/// a recording that costs more than its budget is stopped between frames.
/// </summary>
public sealed class ReplayVerifierPoolTests
{
    [Fact]
    public async Task Beyond_the_busy_threads_and_the_full_queue_the_answer_is_busy_at_once_and_the_waiting_are_verified_later()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        using var pool = new ReplayVerifierPool(threads: 2, waiting: 2, f =>
        {
            entered.Release();
            hold.Wait(TimeSpan.FromSeconds(30));
            return ReplayVerifierPool.Judge(f);
        });
        var busyThreads = new[] { pool.TryVerifyAsync(file), pool.TryVerifyAsync(file) };
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)) && await entered.WaitAsync(TimeSpan.FromSeconds(30)), "both threads should have taken a recording");
        var waiting = new[] { pool.TryVerifyAsync(file), pool.TryVerifyAsync(file) };

        var refused = pool.TryVerifyAsync(file);
        Assert.True(refused.IsCompletedSuccessfully);
        Assert.Null(await refused);

        hold.Set();
        foreach (var verdict in await Task.WhenAll(busyThreads.Concat(waiting)))
        {
            Assert.True(verdict is { Matches: true }, verdict?.ToString());
        }
    }

    [Fact]
    public async Task A_stopping_pool_gives_the_waiting_and_the_late_no_verdict()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        var pool = new ReplayVerifierPool(threads: 1, waiting: 1, f =>
        {
            entered.Release();
            hold.Wait(TimeSpan.FromSeconds(30));
            return ReplayVerifierPool.Judge(f);
        });
        var verifying = pool.TryVerifyAsync(file);
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)));
        var waiting = pool.TryVerifyAsync(file);

        pool.Dispose();
        await Assert.ThrowsAsync<VerifierFailedException>(() => waiting);
        await Assert.ThrowsAsync<VerifierFailedException>(() => pool.TryVerifyAsync(file));
        hold.Set();
        Assert.True((await verifying)!.Matches);
    }

    public static TheoryData<string, ReplayOutcome> Budgets => new()
    {
        { "within", ReplayOutcome.Matches },
        { "spent before the first check", ReplayOutcome.Differs },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_recording_is_stopped_between_frames_once_its_budget_is_spent(string budget, ReplayOutcome expected)
    {
        var recording = Recording.Decode(ReplaySaveTests.TrueGame.Value.File);
        var allowed = VerificationBudget.For(recording.Frames.TotalSeconds);
        var spent = budget == "within" ? TimeSpan.Zero : allowed + TimeSpan.FromSeconds(1);
        var verdict = ReplayVerifier.Verify(recording, allowed, () => spent);
        Assert.Equal(expected, verdict.Outcome);
        if (expected == ReplayOutcome.Differs)
        {
            Assert.Equal($"not verified within {VerificationBudget.Describe(allowed)}", verdict.Problem);
        }
    }

    [Theory]
    [InlineData(60.0)]
    [InlineData(30 * 60.0)]
    [InlineData(Recording.MaxSeconds * 10.0)]
    public void The_budget_grows_with_the_claimed_length_up_to_the_longest_recording(double claimed)
    {
        var budget = VerificationBudget.For(claimed);
        Assert.True(budget > VerificationBudget.For(claimed / 2) || claimed > Recording.MaxSeconds);
        Assert.True(budget <= VerificationBudget.For(Recording.MaxSeconds));
    }
}
