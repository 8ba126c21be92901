using System.Diagnostics;
using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Proves a recording by simulating it again, headless, as fast as the machine allows: it
/// matches when the replay ends the way the recording says, at its last frame, with its scores
/// and with the same state hash at every second. Each verification is a run of its own, so
/// verifications on several threads of one process do not meet; it keeps nothing once its
/// verdict is given. Whatever a file holds, the answer is a verdict, never an exception.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Frames between two looks at the budget: a few milliseconds of simulation.</summary>
    private const int FramesPerCheck = 256;

    /// <summary>Reads and verifies a file; one that cannot be read is an <see cref="ReplayOutcome.Unreadable"/> verdict.</summary>
    /// <param name="file">the recording file</param>
    /// <param name="budget">how long the simulation may take, as <paramref name="clock"/> counts; null has no end</param>
    /// <param name="clock">time spent so far (e.g. the thread's processor time); null counts wall time from the call</param>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file, TimeSpan? budget = null, Func<TimeSpan>? clock = null)
    {
        Recording recording;
        try
        {
            recording = Recording.Decode(file);
        }
        catch (ReplayFormatException e)
        {
            return ReplayVerdict.Unreadable(e.Message);
        }
        return Verify(recording, budget, clock);
    }

    public static ReplayVerdict Verify(Recording recording, TimeSpan? budget = null, Func<TimeSpan>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (clock is null)
        {
#pragma warning disable RS0030 // The verification's budget, counted outside the game it plays again.
            var wall = Stopwatch.StartNew();
            clock = () => wall.Elapsed;
#pragma warning restore RS0030
        }
        var claim = Claim(recording);
        if (recording.State.Problem() is { } problem)
        {
            return claim with { Outcome = ReplayOutcome.Differs, FirstDifferentSecond = 0, Problem = problem };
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
    private static ReplayVerdict Claim(Recording recording) => new()
    {
        Outcome = ReplayOutcome.Differs,
        Seed = recording.Seed,
        Frames = recording.Frames.Count,
        Seconds = Math.Round(recording.Frames.TotalSeconds, 3),
        Score = recording.Score,
        Score2 = recording.Score2,
        Hash = Hex(recording.FinalHash),
        TwoPlayers = recording.State.Dual,
        Demo = recording.State.Demo,
        PlayerName = recording.State.PlayerName,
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
                return claim with { Problem = string.Create(CultureInfo.InvariantCulture, $"not verified within {b.TotalSeconds:0.#} s") };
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
        return same
            ? claim with { Outcome = ReplayOutcome.Matches, Pickups = [.. recorder.Pickups] }
            : claim with { FirstDifferentSecond = common + 1, Problem = "the end differs" };
    }

    public static string Hex(uint hash) => hash.ToString("x8", CultureInfo.InvariantCulture);
}
