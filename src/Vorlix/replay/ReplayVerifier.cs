using System.Diagnostics;
using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>What a verification found; <see cref="FirstDifferentSecond"/> names where a replay left the recorded game.</summary>
public sealed record VerifyReport(
    int Version,
    int Seed,
    int Frames,
    double Seconds,
    int Score,
    int Score2,
    string Hash,
    bool Matches,
    int? FirstDifferentSecond = null,
    string? Problem = null);

/// <summary>
/// Proves a recording by simulating it again, headless, as fast as the machine allows: it
/// matches when the replay ends the way the recording says, at its last frame, with its scores
/// and with the same state hash at every second. Each verification is a run of its own, so
/// verifications on several threads of one process do not meet.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Reads and verifies a file; a file that cannot be read throws <see cref="ReplayFormatException"/>.</summary>
    public static VerifyReport Verify(ReadOnlySpan<byte> file, TimeSpan? limit = null) => Verify(Recording.Decode(file), limit);

    public static VerifyReport Verify(Recording recording, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var report = new VerifyReport(
            Recording.FormatVersion,
            recording.Seed,
            recording.Frames.Count,
            Math.Round(recording.Frames.TotalSeconds, 3),
            recording.Score,
            recording.Score2,
            Hex(recording.FinalHash),
            Matches: false);
        if (recording.State.Problem() is { } problem)
        {
            return report with { FirstDifferentSecond = 0, Problem = problem };
        }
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
            if ((run.Frame & 255) == 0 && limit is { } l && clock.Elapsed > l)
            {
                return report with { Problem = string.Create(CultureInfo.InvariantCulture, $"not verified within {l.TotalSeconds:0.#} s") };
            }
        }
        return Compare(recording, recorder, report);
    }

    private static VerifyReport Compare(Recording recording, GameRecorder recorder, VerifyReport report)
    {
        var live = recording.SecondHashes;
        var replayed = recorder.SecondHashes;
        var common = Math.Min(live.Length, replayed.Length);
        for (var i = 0; i < common; i++)
        {
            if (live[i] != replayed[i])
            {
                return report with { FirstDifferentSecond = i + 1, Problem = "the state differs" };
            }
        }
        if (recorder.LastEnd is null)
        {
            return report with { FirstDifferentSecond = common + 1, Problem = "the replay did not end where the recording does" };
        }
        if (live.Length != replayed.Length)
        {
            return report with { FirstDifferentSecond = common + 1, Problem = "the replay ended at another second" };
        }
        var gm = GameManager.instance!;
        var same = recorder.LastEnd == recording.End && recorder.LastFinalHash == recording.FinalHash
            && gm.iScore == recording.Score && gm.iScore2 == recording.Score2;
        return same
            ? report with { Matches = true }
            : report with { FirstDifferentSecond = common + 1, Problem = "the end differs" };
    }

    /// <summary>
    /// For a host that loads the game on its own (a load context per verifier): only core types
    /// cross. Outcome 0 matches, 1 differs, 2 cannot be read; a damaged file never throws.
    /// </summary>
    public static (int Outcome, int Score, bool TwoPlayers, string Reason) VerifyFile(byte[] file, double limitSeconds)
    {
        try
        {
            var recording = Recording.Decode(file);
            var report = Verify(recording, TimeSpan.FromSeconds(limitSeconds));
            return (report.Matches ? 0 : 1, report.Score, recording.State.Dual, report.Problem ?? "");
        }
        catch (ReplayFormatException e)
        {
            return (2, 0, false, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a forged or damaged file gets this far and then fails.
            return (2, 0, false, $"the recording cannot be played ({e.GetType().Name})");
        }
    }

    public static string Hex(uint hash) => hash.ToString("x8", CultureInfo.InvariantCulture);
}
