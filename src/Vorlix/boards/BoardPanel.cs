using Vorlix.Platform;

namespace Vorlix;

/// <summary>What the board panel shows of the board it is on.</summary>
public enum BoardState
{
    Loading,
    Shown,
    Empty,

    /// <summary>The service did not answer in time.</summary>
    Late,

    /// <summary>The service could not be reached or answered with an error.</summary>
    Unreachable,

    /// <summary>The answer was not a board.</summary>
    Unreadable,
}

/// <summary>
/// The boards, from the start panel (its Boards button, or B): today's daily board's, this week's
/// and the all-time board's first ten entries and the player's own with its neighbours, each a verified game that
/// can be watched or raced. Left and Right change the board, Up and Down the entry, Enter
/// watches, Space races, Escape or B goes back (a pad: the D-pad, Start, west, east); every request has a deadline, so the panel
/// always says what it is doing and never waits for ever. It only reads the service: nothing of
/// play changes here but which ghost the next one-player game races.
/// </summary>
public sealed partial class BoardPanel : Behaviour
{
    public const string Name = "BoardPanel";

    public GameManager gm = null!;
    public BoardView view = null!;
    public Ghost ghost = null!;

    /// <summary>Shows a checked recording the way the watch-best path does; null: this scene cannot show one.</summary>
    public Action<Recording>? WatchAsked { get; set; }

    public bool IsOpen { get; private set; }

    public string Period { get; private set; } = BoardQueries.ThisWeek;

    public BoardState State { get; private set; } = BoardState.Loading;

    /// <summary>The entries shown, top ones first then the player's neighbours; the chosen one's place.</summary>
    public IReadOnlyList<BoardRow> Shown => shown;

    public int Chosen { get; private set; }

    private readonly List<BoardRow> shown = [];

    /// <summary>Raised on every open, close and change of board: an answer asked for before is nobody's.</summary>
    private int generation;

    public static BoardPanel? Of(Scene scene) =>
        scene.Objects.FirstOrDefault(o => o.Name == Name)?.GetComponent<BoardPanel>();

    protected override void OnCreated()
    {
        view.Open.Clicked += Open;
        view.WeekTab.Clicked += () => ShowBoard(BoardQueries.ThisWeek);
        view.AllTab.Clicked += () => ShowBoard(BoardQueries.AllTime);
        view.TodayTab.Clicked += () => ShowBoard(TodayPeriod);
        view.TodayTab.Owner.SetActive(GameRecorder.instance?.Today is not null);
        view.Watch.Clicked += () => Take(race: false);
        view.Race.Clicked += () => Take(race: true);
        view.Back.Clicked += Close;
        for (var i = 0; i < view.Rows.Length; i++)
        {
            var at = i;
            view.Rows[i].Row.Clicked += () => Choose(ShownAt(at));
        }
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (!IsOpen)
        {
            if (input.GetKeyDown(Key.B) && !input.KeyboardCaptured)
            {
                Open();
            }
            return;
        }
        // The boards' own keys are read as pressed: they keep their meaning however play is bound.
        if (PanelKeys.Back(input) || input.GetKeyDown(Key.B))
        {
            Close();
            return;
        }
        if (PanelKeys.Left(input) || PanelKeys.Right(input))
        {
            ShowBoard(NextPeriod(PanelKeys.Right(input) ? 1 : -1));
        }
        if (PanelKeys.Down(input) && shown.Count > 0)
        {
            Choose((Chosen + 1) % shown.Count);
        }
        if (PanelKeys.Up(input) && shown.Count > 0)
        {
            Choose((Chosen + shown.Count - 1) % shown.Count);
        }
        if (input.PressedKeyDown(Key.Return) || input.PressedKeyDown(Key.Pad1Start) || input.PressedKeyDown(Key.Pad2Start))
        {
            Take(race: false);
        }
        if (input.PressedKeyDown(Key.Space) || input.PressedKeyDown(Key.PadWest))
        {
            Take(race: true);
        }
    }

    /// <summary>Opens over the start panel, never during a game or once leaving has begun.</summary>
    public void Open()
    {
        if (IsOpen || gm.isGameStart || gm.isLeaving || !gm.pnlStart.ActiveSelf)
        {
            return;
        }
        IsOpen = true;
        gm.escapeClosesPanel = true;
        Scene.Ui.Focus(null);
        gm.pnlStart.SetActive(false);
        view.Panel.SetActive(true);
        ShowBoard(Period);
    }

    /// <summary>Back to the start panel as it stood; whatever is still on its way is dropped.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        gm.escapeClosesPanel = false;
        generation++;
        busy = false;
        view.Panel.SetActive(false);
        gm.pnlStart.SetActive(true);
    }

    /// <summary>Today's daily board, by the scene's own clock; the week's where the scene has none.</summary>
    private string TodayPeriod => GameRecorder.instance?.Today is { } today ? BoardQueries.Day(today()) : BoardQueries.ThisWeek;

    /// <summary>The tabs left to right: today's (where there is a clock), this week's, all time's.</summary>
    private string NextPeriod(int step)
    {
        string[] periods = GameRecorder.instance?.Today is null ? [BoardQueries.ThisWeek, BoardQueries.AllTime] : [TodayPeriod, BoardQueries.ThisWeek, BoardQueries.AllTime];
        var at = Array.IndexOf(periods, BoardQueries.IsDay(Period) ? TodayPeriod : Period);
        return periods[(Math.Max(at, 0) + periods.Length + step) % periods.Length];
    }

    private void Choose(int at)
    {
        if (at < 0 || at >= shown.Count)
        {
            return;
        }
        Chosen = at;
        Present();
    }

    private void Say(string text) => view.Status.Text = text;
}
