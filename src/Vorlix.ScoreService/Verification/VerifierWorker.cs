using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// The worker's side: a process of its own that verifies recordings one after another as the
/// service sends them, with a heap and collector of its own, so its collections never stop the
/// service's request threads. It ends when the service closes its input.
/// </summary>
public static class VerifierWorker
{
    /// <summary>The argument that makes the service's executable a worker.</summary>
    public const string Argument = "--verify-worker";

    /// <summary>Serves frames from <paramref name="input"/> until it closes; the exit code.</summary>
    public static int Run(Stream input, Stream output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        // The output carries frames only: anything the game's code might print goes to the log instead.
        Console.SetOut(Console.Error);
        VerifierThreads.LowerCurrentThread();
        try
        {
            _ = ReplayVerifier.WarmUp();
        }
        catch (Exception)
        {
            // A failed warm-up only costs the first recording its compile time.
        }
        // A worker with nothing to verify for a moment gives back what its last games grew it to,
        // as the service does after a flood, rather than keeping each worker at its peak.
        using var trim = new Timer(_ => VerificationMemory.GiveBack());
        try
        {
            WorkerFrames.Write(output, WorkerFrames.Ready);
            while (WorkerFrames.Read(input) is { } frame)
            {
                trim.Change(Timeout.Infinite, Timeout.Infinite);
                WorkerFrames.Write(output, Answer(frame));
                trim.Change(VerificationMemory.TrimAfter, Timeout.InfiniteTimeSpan);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // The service went away (or sent half a frame): nobody is left to answer.
        }
        return 0;
    }

    private static byte[] Answer(byte[] frame)
    {
        var clock = ThreadCpuTime.StartClock();
        try
        {
            var (budget, file) = WorkerFrames.ReadRequest(frame);
            var verdict = ReplayClaim.Read(file).Verify(budget);
            return WorkerFrames.Verdict(verdict, clock());
        }
        catch (Exception e)
        {
            // Out of memory included: the service is told, and restarts a worker past its memory.
            return WorkerFrames.Failure($"{e.GetType().Name}: {e.Message}");
        }
    }
}
