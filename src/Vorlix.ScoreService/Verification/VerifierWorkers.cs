namespace Vorlix.ScoreService;

/// <summary>
/// Verification in worker processes behind the verifier threads: each thread of
/// <see cref="ReplayVerifierPool"/> drives a long-lived worker of its own, hands it one recording
/// at a time and waits for its verdict, so the queue, the memory admission and the per-client
/// allowance stay as they are. The service's heap then holds only the recordings and verdicts;
/// the games' allocations and collections happen in the workers.
/// </summary>
internal sealed class VerifierWorkers(VerifierWorkerOptions options) : IDisposable
{
    private int _verifying;
    private readonly ThreadLocal<WorkerProcess> _mine = new(() => new WorkerProcess(options), trackAllValues: true);

    /// <summary>
    /// The first verifier thread starts its worker (which warms itself up) before any recording;
    /// the others start theirs with their first recording, so start-up does not take every core.
    /// </summary>
    public void Prepare()
    {
        VerifierThreads.LowerCurrentThread();
        _mine.Value!.EnsureStarted();
    }

    /// <summary>The verdict of this thread's worker; an unreadable file's needs no worker.</summary>
    public ReplayVerdict Judge(ReplayClaim claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        if (claim.Said.Outcome == ReplayOutcome.Unreadable)
        {
            return claim.Said;
        }
        // The very bytes posted: the service never packs a game itself.
        var file = claim.File ?? throw new VerifierFailedException("the claim was read without keeping its bytes for a worker");
        var started = TimeProvider.System.GetTimestamp();
        Interlocked.Increment(ref _verifying);
        try
        {
            var (verdict, cost) = _mine.Value!.Verify(file, claim.Budget * options.BudgetScale);
            VerifierThreads.NoteCost(claim, cost);
            return verdict;
        }
        catch (VerifierFailedException)
        {
            // A recording that kills its worker is charged the time it held it.
            VerifierThreads.NoteCost(claim, TimeProvider.System.GetElapsedTime(started));
            throw;
        }
        finally
        {
            Interlocked.Decrement(ref _verifying);
        }
    }

    /// <summary>Recordings handed to a worker and not yet answered, for tests.</summary>
    public int Verifying => Volatile.Read(ref _verifying);

    /// <summary>The workers' process ids now, for tests.</summary>
    public IReadOnlyList<int> Ids => [.. _mine.Values.Select(w => w.Id).OfType<int>()];

    public void Dispose()
    {
        foreach (var worker in _mine.Values)
        {
            worker.Dispose();
        }
        _mine.Dispose();
    }
}
