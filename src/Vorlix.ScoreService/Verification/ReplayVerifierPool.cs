using System.Threading.Channels;

namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games on threads of their own, one per core by default, so request threads
/// only hand a recording over and await its verdict. Recordings wait in a bounded queue; when it
/// is full the caller is told at once (a <see cref="ReplayOutcome.NotJudged"/> verdict), rather
/// than queued behind games that may each take their whole budget; so is every recording while
/// the pool stops. The first thread verifies a small game first, so the game's code is loaded
/// and compiled (for every thread) before the first real recording; one is enough, and all of them
/// at once would take every core from the requests at start-up. A verification is a run of the game of its own
/// and stops at its budget (<see cref="ReplayClaim.Budget"/> of the thread's processor time),
/// checked between frames, as not judged; nothing of a finished game is kept.
/// </summary>
public sealed class ReplayVerifierPool : IReplayVerifiers, IDisposable
{
    private readonly Func<ReplayClaim, ReplayVerdict> judge;
    private readonly Channel<Job> queue;
    private readonly Thread[] threads;
    private readonly TaskCompletionSource warmed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int started;

    /// <param name="threads">verifications at once</param>
    /// <param name="waiting">recordings that may wait for a thread</param>
    public ReplayVerifierPool(int threads, int waiting)
        : this(threads, waiting, Judge)
    {
    }

    internal ReplayVerifierPool(int threads, int waiting, Func<ReplayClaim, ReplayVerdict> judge)
    {
        this.judge = judge;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, waiting)) { SingleWriter = false, SingleReader = false, FullMode = BoundedChannelFullMode.Wait });
        this.threads = new Thread[Math.Max(1, threads)];
        for (var i = 0; i < this.threads.Length; i++)
        {
            var first = i == 0;
            this.threads[i] = new Thread(() => Serve(first)) { IsBackground = true, Name = $"replay verifier {i + 1}" };
        }
    }

    /// <summary>Done once the first thread has verified its warm-up game.</summary>
    public Task Warmed => warmed.Task;

    /// <summary>Starts the threads (once): each warms up, then serves the queue.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            foreach (var t in threads)
            {
                t.Start();
            }
        }
    }

    public Task<ReplayVerdict> VerifyAsync(ReplayClaim claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        Start();
        var job = new Job(claim);
        if (!queue.Writer.TryWrite(job))
        {
            return Task.FromResult(NotJudged(claim, queue.Reader.Completion.IsCompleted ? Stopping : Busy));
        }
        return job.Verdict.Task;
    }

    public const string Busy = "every verifier is busy";

    public const string Stopping = "the service is stopping";

    private static ReplayVerdict NotJudged(ReplayClaim claim, string why) => claim.Said with { Outcome = ReplayOutcome.NotJudged, Problem = why };

    /// <summary>Refuses new recordings; those waiting are not judged; the threads end after the games they are on.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out var job))
        {
            job.Verdict.TrySetResult(NotJudged(job.Claim, Stopping));
        }
    }

    private void Serve(bool warmUp)
    {
        if (warmUp)
        {
            WarmUp();
        }
        var reader = queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (reader.TryRead(out var job))
            {
                Verify(job);
            }
        }
    }

    private void Verify(Job job)
    {
        try
        {
            job.Verdict.TrySetResult(judge(job.Claim));
        }
        catch (Exception e)
        {
            // The verifier promises a verdict for any file; this is the service's own failure.
            job.Verdict.TrySetException(new VerifierFailedException($"the verifier failed: {e.GetType().Name}: {e.Message}", e));
        }
    }

    /// <summary>The verdict within the recording's budget of this thread's processor time, counted from the start of its simulation.</summary>
    public static ReplayVerdict Judge(ReplayClaim claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        return claim.Verify(claim.Budget);
    }

    private void WarmUp()
    {
        try
        {
            _ = ReplayVerifier.WarmUp();
        }
        catch (Exception)
        {
            // A failed warm-up only costs the first real recording its compile time.
        }
        warmed.TrySetResult();
    }

    private sealed class Job(ReplayClaim claim)
    {
        public ReplayClaim Claim { get; } = claim;

        public TaskCompletionSource<ReplayVerdict> Verdict { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
