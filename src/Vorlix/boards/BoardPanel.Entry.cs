using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What the chosen entry's run is for, once downloaded and proven by the game's own verifier to
/// play to its score: watched, or raced, its verified run in place of the player's own best for
/// the next one-player game.
/// </summary>
public sealed partial class BoardPanel
{
    /// <summary>An action under way: another waits for it to end.</summary>
    private bool busy;

    /// <summary>What checking a run may cost: the service's rule (<see cref="ReplayClaim.Budget"/>); tests give less.</summary>
    internal Func<ReplayClaim, TimeSpan> CheckBudget { get; set; } = claim => claim.Budget;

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
        var check = Check(row, asked, got.Bytes, race);
        while (check.MoveNext())
        {
            yield return check.Current;
        }
    }

    /// <summary>
    /// The run proven by the game's own verifier, by the service's budget rule, before it is
    /// watched or raced: what is raced is the run as it was played again, never a track the file
    /// merely carries.
    /// </summary>
    private IEnumerator<Wait> Check(BoardRow row, int asked, byte[] bytes, bool race)
    {
        Say($"Checking the run of {row.Player}...");
        var claim = ReplayClaim.Read(bytes);
        var budget = CheckBudget(claim);
#pragma warning disable RS0030 // The downloaded run is verified in a scene of its own off this thread; only the panel waits for its verdict.
        var check = Task.Run(() => claim.Verify(budget));
#pragma warning restore RS0030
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
        var use = race ? "raced" : "shown";
        if (verdict.Outcome == ReplayOutcome.Unreadable)
        {
            Say($"This run cannot be {use}: " + verdict.Problem);
        }
        else if (verdict.Outcome == ReplayOutcome.NotJudged)
        {
            Say(CheckedLateText);
        }
        else if (!verdict.Matches || verdict.Score != row.Score)
        {
            Say(verdict.Matches ? $"This run scores {verdict.Score}, not {row.Score}" : "This run does not check out: " + verdict.Problem);
        }
        else if (race)
        {
            Race(row, verdict.Run);
        }
        else
        {
            // The run shows over the panel; once it is left, the line tells of the chosen entry again.
            WatchAsked?.Invoke(claim.Recording!);
            Present();
        }
    }

    /// <summary>What the panel says of a run its verifier could not play to the end within the budget.</summary>
    public const string CheckedLateText = "This run could not be checked in time. Try again later.";

    private void Race(BoardRow row, GhostTrack track)
    {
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
