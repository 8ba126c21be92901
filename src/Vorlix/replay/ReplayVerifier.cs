using System.Globalization;

namespace Vorlix;

/// <summary>
/// Proves a recording by simulating it again, headless, as fast as the machine allows: it
/// matches when the replay ends the way the recording says, at its last frame, with its scores,
/// with the same state hash at every second and with its ghost track, sample for sample, the
/// run the replay's first flyer made. Each verification is a run of its own, so
/// verifications on several threads of one process do not meet; it keeps nothing once its
/// verdict is given. Whatever a file holds, the answer is a verdict, never an exception.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Frames between two looks at the budget: a few milliseconds of simulation.</summary>
    private const int FramesPerCheck = 256;

    /// <summary>
    /// Reads and verifies a file in one call, the recording decoded once; one that cannot be read is
    /// an <see cref="ReplayOutcome.Unreadable"/> verdict, one not played to its end within
    /// <paramref name="budget"/> (of this thread's processor time) a <see cref="ReplayOutcome.NotJudged"/> one.
    /// </summary>
    /// <param name="file">the recording file</param>
    /// <param name="budget">how long the simulation may take; null has no end</param>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file, TimeSpan? budget = null) => ReplayClaim.Read(file).Verify(budget);

    /// <summary>
    /// Records a short game with this build and verifies it, so the game's code is loaded and
    /// compiled before a first real recording is timed against its budget.
    /// </summary>
    public static ReplayVerdict WarmUp() => Verify(WarmUpGame.File);

    internal static ReplayVerdict Verify(Recording recording, TimeSpan? budget = null, Func<TimeSpan>? clock = null)
    {
        clock ??= Platform.ThreadCpuTime.StartClock();
        var claim = Claim(recording) with { Outcome = ReplayOutcome.Differs };
        if (recording.State.Problem() is { } problem)
        {
            return claim with { FirstDifferentSecond = 0, Problem = problem };
        }
        if (DailyRun.Problem(recording) is { } notDaily)
        {
            return claim with { FirstDifferentSecond = 0, Problem = notDaily, NotADailyStart = true };
        }
        try
        {
            return Simulate(recording, claim, budget, clock);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a forged or damaged recording gets this far and then fails.
            return claim with { Outcome = ReplayOutcome.Unreadable, Problem = $"the recording cannot be played ({e.GetType().Name})" };
        }
    }

    /// <summary>What the recording says of itself, not yet proven.</summary>
    internal static ReplayVerdict Claim(Recording recording) => new()
    {
        Outcome = ReplayOutcome.NotJudged,
        Seed = recording.Seed,
        Frames = recording.Frames.Count,
        Seconds = Math.Round(recording.Frames.TotalSeconds, 3),
        Score = recording.Score,
        Score2 = recording.Score2,
        Hash = Hex(recording.FinalHash),
        TwoPlayers = recording.State.Dual,
        Demo = recording.State.Demo,
        PlayerName = recording.State.PlayerName,
        Daily = recording.Daily is { } day ? DailyRun.Name(day) : null,
    };

    private static ReplayVerdict Simulate(Recording recording, ReplayVerdict claim, TimeSpan? budget, Func<TimeSpan> clock)
    {
        var run = ReplayRun.Create(recording, ReplayServices.Headless());
        using var entered = run.Scene.Enter();
        run.Prepare();
        var recorder = GameRecorder.instance!;
        var last = recording.Frames.Count - 1;
        while (!run.Finished)
        {
            run.StepNext();
            if (recorder.LastEnd is not null && run.Frame <= last)
            {
                break;
            }
            if (run.Frame % FramesPerCheck == 0 && budget is { } b && clock() > b)
            {
                return claim with { Outcome = ReplayOutcome.NotJudged, Problem = $"not verified within {VerificationBudget.Describe(b)}" };
            }
        }
        return Compare(recording, recorder, claim);
    }

    private static ReplayVerdict Compare(Recording recording, GameRecorder recorder, ReplayVerdict claim)
    {
        var live = recording.SecondHashes;
        var replayed = recorder.SecondHashes;
        var common = Math.Min(live.Length, replayed.Length);
        for (var i = 0; i < common; i++)
        {
            if (live[i] != replayed[i])
            {
                return claim with { FirstDifferentSecond = i + 1, Problem = "the state differs" };
            }
        }
        if (recorder.LastEnd is null)
        {
            return claim with { FirstDifferentSecond = common + 1, Problem = "the replay did not end where the recording does" };
        }
        if (live.Length != replayed.Length)
        {
            return claim with { FirstDifferentSecond = common + 1, Problem = "the replay ended at another second" };
        }
        var gm = GameManager.instance!;
        var same = recorder.LastEnd == recording.End && recorder.LastFinalHash == recording.FinalHash
            && gm.iScore == recording.Score && gm.iScore2 == recording.Score2;
        if (!same)
        {
            return claim with { FirstDifferentSecond = common + 1, Problem = "the end differs" };
        }
        // The ghost is not in the state: proven here, or a true game could carry an invented run.
        if (recorder.Ghost.FirstDifference(recording.Ghost) is { } sample)
        {
            return claim with
            {
                GhostDiffers = true,
                FirstDifferentSecond = (int)((long)sample * GhostTrack.SampleMilliseconds / 1000) + 1,
                Problem = "its ghost track is not where its inputs put the flyer",
            };
        }
        var run = recorder.Ghost.Copy();
        return claim with
        {
            Outcome = ReplayOutcome.Matches,
            Pickups = [.. recorder.Pickups],
            Run = run,
            RunSeconds = Math.Round(run.Seconds, 2),
        };
    }

    public static string Hex(uint hash) => hash.ToString("x8", CultureInfo.InvariantCulture);
}
