/*
 * Loads a board and draws it. ShowBoard resets the panel and starts Load, which fetches the top
 * entries and, when a name is typed, the entries around that player, then merges both into shown.
 * Present maps shown onto the view's rows through slots, which ShownAt reads back for clicks. The
 * generation counter ties each load to the ShowBoard call that began it, so a superseded one ends
 * without touching the panel.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Asking for a board and showing what came back.</summary>
public sealed partial class BoardPanel
{
    /// <summary>Entries asked for above and below the player's own.</summary>
    public const int Neighbours = 2;

    /// <summary>How long a request may take before the panel gives up on it.</summary>
    public const double DeadlineSeconds = BoardFetch.DeadlineSeconds;

    public const string LoadingText = "Loading...";
    public const string EmptyText = "No games on this board yet";
    public const string LateText = "The boards did not answer in time. Try again later.";
    public const string UnreachableText = "The boards cannot be reached now. Try again later.";
    public const string UnreadableText = "The boards sent an answer the game cannot read.";

    /// <summary>Which place of <see cref="Shown"/> each row of the view shows; -1 for none.</summary>
    private readonly int[] slots = new int[BoardView.TopRows + BoardView.NearRows];
    private BoardAnswer? top;
    private BoardAnswer? near;
    private string nearNote = "";
    private string player = "";

    private void ShowBoard(string period)
    {
        Period = period;
        // Outdates loads and run downloads still under way. Those quit without clearing busy when
        // they see a newer generation, so it is cleared here.
        var asked = ++generation;
        busy = false;
        view.ShowTab(period);
        State = BoardState.Loading;
        shown.Clear();
        Chosen = 0;
        top = near = null;
        nearNote = "";
        Say(LoadingText);
        Present();
        player = gm.inputName.Text;
        StartRoutine(Load(period, asked));
    }

    private IEnumerator<Wait> Load(string period, int asked)
    {
        var address = mysql_manager.instance?.baseAddress;
        FetchResult? first = null;
        FetchResult? around = null;
        StartRoutine(BoardFetch.Get(Scene, address, BoardQueries.Top(period, BoardView.TopRows), r => first = r));
        if (player.Length > 0)
        {
            StartRoutine(BoardFetch.Get(Scene, address, BoardQueries.Around(period, player, Neighbours), r => around = r));
        }
        // Both requests run side by side and each reports by its own deadline, so the wait is
        // about one deadline, not two.
        while (first is null || (player.Length > 0 && around is null))
        {
            yield return Wait.NextFrame;
        }
        if (asked != generation)
        {
            yield break;
        }
        // Only the top request decides failure; a failed neighbour request merely changes the
        // note.
        if (first.Outcome != FetchOutcome.Answered)
        {
            Scene.Log.Debug("the boards did not answer: " + first.Problem);
            State = first.Outcome == FetchOutcome.Late ? BoardState.Late : BoardState.Unreachable;
            Say(State == BoardState.Late ? LateText : UnreachableText);
            yield break;
        }
        top = BoardAnswer.Parse(first.Text);
        if (top is null)
        {
            State = BoardState.Unreadable;
            Say(UnreadableText);
            yield break;
        }
        near = around is { Outcome: FetchOutcome.Answered } ? BoardAnswer.Parse(around.Text) : null;
        nearNote = player.Length == 0 ? "Type your name on the start panel to see your place"
            : near is null ? "Your place could not be loaded"
            : near.Rank is null ? "You have no game on this board yet"
            : "";
        shown.AddRange(top.Rows.Take(BoardView.TopRows));
        if (near is not null)
        {
            // Neighbours already among the top rows are dropped so none shows twice: with ten top
            // rows, a player ranked 11 gets 9 to 13 back and only 11 to 13 are added.
            shown.AddRange(near.Rows.Where(r => r.Rank > BoardView.TopRows).Take(BoardView.NearRows));
        }
        State = shown.Count == 0 ? BoardState.Empty : BoardState.Shown;
        // FindIndex gives -1 when the player has no entry here, and Max turns that into the first
        // entry.
        Chosen = Math.Max(0, shown.FindIndex(r => r.Rank == near?.Rank));
        Present();
    }

    /// <summary>Draws the entries and the line about the chosen one.</summary>
    private void Present()
    {
        Array.Fill(slots, -1);
        var tops = shown.Count(r => r.Rank <= BoardView.TopRows);
        for (var i = 0; i < shown.Count; i++)
        {
            // Neighbours start at slot TopRows even when fewer top entries came: with tops = 8,
            // place 8 goes to slot TopRows and slots 8 onward stay -1.
            slots[i < tops ? i : BoardView.TopRows + (i - tops)] = i;
        }
        for (var s = 0; s < slots.Length; s++)
        {
            var row = slots[s] >= 0 ? shown[slots[s]] : null;
            view.Show(s, row, own: row is not null && row.Rank == near?.Rank, chosen: slots[s] == Chosen);
        }
        var nearShown = shown.Count > tops;
        view.Near.Text = nearNote;
        // The note gives way once neighbour rows are drawn.
        view.Near.Owner.SetActive(!nearShown && State is BoardState.Shown or BoardState.Empty && nearNote.Length > 0);
        view.Watch.Owner.SetActive(State == BoardState.Shown && WatchAsked is not null);
        view.Race.Owner.SetActive(State == BoardState.Shown);
        if (State == BoardState.Empty)
        {
            Say(EmptyText);
        }
        else if (State == BoardState.Shown && !busy)
        {
            // Shown implies at least one entry, so the index holds. While busy this is skipped, so
            // moving the choice keeps the download or check message.
            var c = shown[Chosen];
            Say($"{NumberText.Of(c.Rank)}. {c.Player}  {Util.GetCommaText(c.Score)}  ({NumberText.Of(top?.Total ?? shown.Count)} on this board)");
        }
    }

    /// <summary>The row a place of the view shows, for a click on it.</summary>
    private int ShownAt(int slot) => slot >= 0 && slot < slots.Length ? slots[slot] : -1;
}
