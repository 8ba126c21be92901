/*
 * Drives ReplayVerifierPool directly, without HTTP, using a judge that blocks on an event so the
 * test decides when a thread becomes free. A semaphore reports each judgement that has begun,
 * which fixes the order: occupy the threads, fill the queue, then offer one more. The budget tests
 * need no pool; they call ReplayClaim.Verify with a made-up clock and VerificationBudget.For with
 * claimed lengths.
 */
namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The verifier threads: a recording beyond the busy threads and the full queue is told at once
/// that it was not judged, those waiting are verified once a thread is free, a stopping pool
/// judges nothing more, and a recording that costs more than its budget is stopped between
/// frames, not judged rather than refused.
/// </summary>
public sealed class ReplayVerifierPoolTests
{
    [Fact]
    public async Task Beyond_the_busy_threads_and_the_full_queue_the_answer_is_busy_at_once_and_the_waiting_are_verified_later()
    {
        var file = ReplayClaim.Read(ReplaySaveTests.TrueGame.Value.File);
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        using var pool = new ReplayVerifierPool(threads: 2, waiting: 2, f =>
        {
            // Released once per recording taken, before blocking, so the count tells how many
            // threads are occupied.
            entered.Release();
            hold.Wait(TimeSpan.FromSeconds(30));
            return ReplayVerifierPool.Judge(f);
        });
        var busyThreads = new[] { pool.VerifyAsync(file), pool.VerifyAsync(file) };
        // Waits twice, once per thread. If a recording were still on its way from the queue to a
        // thread, the next two might not both find a place.
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)) && await entered.WaitAsync(TimeSpan.FromSeconds(30)), "both threads should have taken a recording");
        var waiting = new[] { pool.VerifyAsync(file), pool.VerifyAsync(file) };

        // Two are being judged and two are waiting, so this fifth one has nowhere to go.
        var refused = pool.VerifyAsync(file);
        // Checked before any await: the refusal must already be there when VerifyAsync returns.
        Assert.True(refused.IsCompletedSuccessfully);
        Assert.Equal((ReplayOutcome.NotJudged, ReplayVerifierPool.Busy), ((await refused).Outcome, (await refused).Problem));

        // The event stays set, so the two waiting recordings pass the judge without blocking when
        // their turn comes.
        hold.Set();
        foreach (var verdict in await Task.WhenAll(busyThreads.Concat(waiting)))
        {
            Assert.True(verdict is { Matches: true }, verdict?.ToString());
        }
    }

    [Fact]
    public async Task A_stopping_pool_judges_neither_the_waiting_nor_the_late()
    {
        var file = ReplayClaim.Read(ReplaySaveTests.TrueGame.Value.File);
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        // Not a using declaration, because disposing in the middle is the step under test.
        var pool = new ReplayVerifierPool(threads: 1, waiting: 1, f =>
        {
            entered.Release();
            hold.Wait(TimeSpan.FromSeconds(30));
            return ReplayVerifierPool.Judge(f);
        });
        var verifying = pool.VerifyAsync(file);
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)));
        var waiting = pool.VerifyAsync(file);

        pool.Dispose();
        // The first was queued before Dispose and the second offered after it; both must get the
        // same answer.
        foreach (var late in new[] { await waiting, await pool.VerifyAsync(file) })
        {
            Assert.Equal((ReplayOutcome.NotJudged, ReplayVerifierPool.Stopping), (late.Outcome, late.Problem));
        }
        hold.Set();
        // The recording already in the judge's hands when the pool was disposed still gets its
        // real verdict.
        Assert.True((await verifying)!.Matches);
    }

    public static TheoryData<string, ReplayOutcome> Budgets => new()
    {
        { "within", ReplayOutcome.Matches },
        { "spent before the first check", ReplayOutcome.NotJudged },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_recording_is_stopped_between_frames_once_its_budget_is_spent(string budget, ReplayOutcome expected)
    {
        var claim = ReplayClaim.Read(ReplaySaveTests.TrueGame.Value.File);
        var allowed = claim.Budget;
        Assert.Equal(VerificationBudget.For(claim.Recording!.Frames.TotalSeconds), allowed);
        // The clock handed to Verify returns this constant, so no real time has to pass: zero
        // never exceeds the budget, and one second over exceeds it at the first check.
        var spent = budget == "within" ? TimeSpan.Zero : allowed + TimeSpan.FromSeconds(1);
        var verdict = claim.Verify(allowed, () => spent);
        Assert.Equal(expected, verdict.Outcome);
        if (expected == ReplayOutcome.NotJudged)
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
        // 60 seconds must earn more than 30, and 1,800 more than 900. Ten times the maximum is
        // exempt from growing and only has to stay under the cap checked next.
        Assert.True(budget > VerificationBudget.For(claimed / 2) || claimed > Recording.MaxSeconds);
        Assert.True(budget <= VerificationBudget.For(Recording.MaxSeconds));
    }
}
