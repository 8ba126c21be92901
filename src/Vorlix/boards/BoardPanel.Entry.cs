using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What the chosen entry's run is for: watched, once downloaded and proven by the game's own
/// verifier to play to its score, or raced, its ghost track in place of the player's own best
/// for the next one-player game.
/// </summary>
public sealed partial class BoardPanel
{
    /// <summary>An action under way: another waits for it to end.</summary>
    private bool busy;

    private void Take(bool race)
    {
        if (busy || State != BoardState.Shown || Chosen >= shown.Count || (!race && WatchAsked is null))
        {
            return;
        }
        var row = shown[Chosen];
        if (!BoardQueries.IsRecordingPath(row.Recording))
        {
            Say("This entry has no run to download.");
            return;
        }
        busy = true;
        Say($"Downloading the run of {row.Player}...");
        StartRoutine(TakeRun(row, generation, race));
    }

    private IEnumerator<Wait> TakeRun(BoardRow row, int asked, bool race)
    {
        FetchResult? got = null;
        StartRoutine(BoardFetch.Get(Scene, mysql_manager.instance?.baseAddress, row.Recording, r => got = r));
        while (got is null)
        {
            yield return Wait.NextFrame;
        }
        if (!Downloaded(got, asked))
        {
            yield break;
        }
        if (race)
        {
            busy = false;
            Race(row, got.Bytes);
            yield break;
        }
        var watch = WatchRun(row, asked, got.Bytes);
        while (watch.MoveNext())
        {
            yield return watch.Current;
        }
    }

    private IEnumerator<Wait> WatchRun(BoardRow row, int asked, byte[] bytes)
    {
        Say($"Checking the run of {row.Player}...");
        // As long as the service gives a recording, and more: the player's machine may be slower.
        var budget = TimeSpan.FromSeconds(2 + (row.Seconds * 0.02));
        var check = Task.Run(() => ReplayVerifier.Verify(bytes, budget));
        while (!check.IsCompleted)
        {
            yield return Wait.NextFrame;
        }
        if (asked != generation)
        {
            yield break;
        }
        busy = false;
        var verdict = check.Result;
        if (verdict.Outcome == ReplayOutcome.Unreadable)
        {
            Say("This run cannot be shown: " + verdict.Reason);
        }
        else if (!verdict.Matches || verdict.Score != row.Score)
        {
            Say(verdict.Matches ? $"This run scores {verdict.Score}, not {row.Score}" : "This run does not check out: " + verdict.Reason);
        }
        else
        {
            // The run shows over the panel; once it is left, the line tells of the chosen entry again.
            WatchAsked?.Invoke(Recording.Decode(bytes));
            Present();
        }
    }

    private void Race(BoardRow row, byte[] bytes)
    {
        GhostTrack track;
        try
        {
            // Any rules: a ghost is only where the flyer was, as an old best is still raced.
            track = Recording.ReadSummary(bytes).Ghost;
        }
        catch (ReplayFormatException e)
        {
            Say("This run cannot be raced: " + e.Message);
            return;
        }
        if (track.Count == 0)
        {
            Say("This run has no flyer to race.");
            return;
        }
        ghost.race = new RaceGhost(track, row.Player, row.Score);
        Say($"Next one-player game races {row.Player}  {Util.GetCommaText(row.Score)}");
    }

    /// <summary>Whether the download is still wanted and arrived; says why not when it did not.</summary>
    private bool Downloaded(FetchResult got, int asked)
    {
        if (asked != generation)
        {
            return false;
        }
        if (got.Outcome == FetchOutcome.Answered)
        {
            return true;
        }
        busy = false;
        Scene.Log.Debug("a board entry's run did not arrive: " + got.Problem);
        Say(got.Outcome == FetchOutcome.Late ? "The run did not arrive in time. Try again later." : "The run cannot be downloaded now. Try again later.");
        return false;
    }
}
