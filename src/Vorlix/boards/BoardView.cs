using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The board panel's widgets, over the start panel's place: the three boards' tabs (today's daily run, this week, all time), a line that
/// says what the panel is doing, the first ten entries, the player's own entry with its
/// neighbours below them, and Watch, Race and Back. Built after every other widget, so it draws on top.
/// </summary>
public sealed class BoardView
{
    /// <summary>
    /// Also the limit sent with the query and the highest rank counted as a top entry, so a change
    /// here moves all three together.
    /// </summary>
    public const int TopRows = 10;
    /// <summary>
    /// Room for the player's entry and BoardPanel.Neighbours on each side: 2 + 1 + 2.
    /// </summary>
    public const int NearRows = 5;
    public const string Verified = "verified";

    private const float RowTop = 150f;
    private const float RowStep = 29f;
    private const float NearTop = RowTop + (TopRows * RowStep) + 6f;
    private const float RowTextSize = 22f;
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.08f);

    /// <summary>
    /// Opaque and dark, so the row's light texts read on it (at least 4.5:1 for each) whatever
    /// shows through the panel, and still when the window lightens it under the pointer; it stands
    /// out from the other rows by being lit blue, not by a bright bar.
    /// </summary>
    private static readonly Color ChosenColor = new(0.06f, 0.26f, 0.42f, 1f);
    private static readonly Color MarkColor = new(0.55f, 0.9f, 0.6f, 1f);

    public required SceneObject Panel { get; init; }
    public required Button Open { get; init; }
    public required Button WeekTab { get; init; }
    public required Button AllTab { get; init; }

    /// <summary>Today's daily board.</summary>
    public required Button TodayTab { get; init; }
    public required Label Status { get; init; }
    public required Label Near { get; init; }
    public required Button Watch { get; init; }
    public required Button Race { get; init; }
    public required Button Back { get; init; }
    /// <summary>
    /// Slots 0 to 9 are the top entries and 10 to 14 the near ones; the index is what Show takes.
    /// </summary>
    public required (Button Row, Label Rank, Label Name, Label Score, Label Mark)[] Rows { get; init; }

    public static BoardView Build(Scene scene, SceneObject canvas, GameManager gm)
    {
        var open = gm.pnlStart.FindChild("btnBoards")!.GetComponent<Button>()!;
        var panel = UiKit.Panel(scene, canvas, "pnlBoards", UiKit.Centre, new Vector2(0, 10), new Vector2(600, 690)).Owner;
        UiKit.Label(scene, panel, "txtBoardsTitle", "Boards", UiKit.TopCentre, new Vector2(0, 8), new Vector2(560, 56), 48, color: UiKit.Accent);
        var week = Tab(scene, panel, "tabWeek", "This week", 0f);
        var all = Tab(scene, panel, "tabAll", "All time", TabStep);
        var status = UiKit.Label(scene, panel, "txtBoardStatus", "", UiKit.TopCentre, new Vector2(0, 118), new Vector2(580, 30), 22, color: UiKit.Gold);
        var rows = new (Button, Label, Label, Label, Label)[TopRows + NearRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = i < TopRows ? RowTop + (i * RowStep) : NearTop + ((i - TopRows) * RowStep);
            var row = UiKit.Button(scene, panel, $"rowBoard{i}", "", UiKit.TopCentre, new Vector2(0, y), new Vector2(560, RowStep - 2), RowColor);
            rows[i] = (row,
                UiKit.Label(scene, row.Owner, $"txtBoardRank{i}", "", UiKit.TopLeft, new Vector2(4, 0), new Vector2(72, RowStep - 2), RowTextSize, TextAlign.Right),
                UiKit.Label(scene, row.Owner, $"txtBoardName{i}", "", UiKit.TopLeft, new Vector2(86, 0), new Vector2(270, RowStep - 2), RowTextSize, TextAlign.Left),
                UiKit.Label(scene, row.Owner, $"txtBoardScore{i}", "", UiKit.TopLeft, new Vector2(356, 0), new Vector2(108, RowStep - 2), RowTextSize, TextAlign.Right),
                UiKit.Label(scene, row.Owner, $"txtBoardMark{i}", Verified, UiKit.TopLeft, new Vector2(474, 0), new Vector2(82, RowStep - 2), RowTextSize, TextAlign.Left, MarkColor));
            row.Owner.SetActive(false);
        }
        var near = UiKit.Label(scene, panel, "txtBoardNear", "", UiKit.TopCentre, new Vector2(0, NearTop), new Vector2(560, RowStep), 20);
        var watch = Action(scene, panel, "btnBoardWatch", "Watch", -190f, UiKit.Accent);
        var race = Action(scene, panel, "btnBoardRace", "Race", 0f, UiKit.Accent);
        var back = Action(scene, panel, "btnBoardBack", "Back", 190f, UiKit.Sea);
        UiKit.Label(scene, panel, "txtBoardKeys", "Left/Right board   Up/Down entry   Enter watch   Space race   Esc back", UiKit.TopCentre, new Vector2(0, 646), new Vector2(590, 24), 17);
        // Made last: the widgets before it keep their places in the list.
        var today = Tab(scene, panel, "tabToday", "Today", -TabStep);
        panel.SetActive(false);
        return new BoardView { Panel = panel, Open = open, WeekTab = week, AllTab = all, TodayTab = today, Status = status, Near = near, Watch = watch, Race = race, Back = back, Rows = rows };
    }

    /// <summary>Shows <paramref name="row"/> at place <paramref name="at"/>; the player's own entry in gold, the chosen one lit.</summary>
    public void Show(int at, BoardRow? row, bool own, bool chosen)
    {
        var (button, rank, name, score, mark) = Rows[at];
        button.Owner.SetActive(row is not null);
        // A hidden row keeps its old texts and colours, which are set again before it is next
        // seen.
        if (row is null)
        {
            return;
        }
        rank.Text = NumberText.Of(row.Rank) + ".";
        // 14 characters stay whole; 15 become the first 13 and two dots. If the cut would split a
        // surrogate pair, only 12 are kept.
        name.Text = Shorten(row.Player);
        name.Color = own ? UiKit.Gold : UiKit.Paper;
        score.Text = Util.GetCommaText(row.Score);
        mark.Text = Verified;
        button.Color = chosen ? ChosenColor : RowColor;
    }

    public void ShowTab(string period)
    {
        WeekTab.Color = period == BoardQueries.ThisWeek ? UiKit.Accent : UiKit.Sea;
        AllTab.Color = period == BoardQueries.AllTime ? UiKit.Accent : UiKit.Sea;
        TodayTab.Color = BoardQueries.IsDay(period) ? UiKit.Accent : UiKit.Sea;
    }

    /// <summary>A name as long as the field allows would run into the score: the rest is cut.</summary>
    public static string Shorten(string name) => name.Length <= 14 ? name : name[..(char.IsHighSurrogate(name[12]) ? 12 : 13)] + "..";

    private const float TabStep = 190f;

    private static Button Tab(Scene scene, SceneObject panel, string name, string text, float x)
    {
        var tab = UiKit.Button(scene, panel, name, text, UiKit.TopCentre, new Vector2(x, 66), new Vector2(180, 46), UiKit.Sea);
        tab.FontSize = 26;
        return tab;
    }

    /// <summary>
    /// Buttons 170 wide at -190, 0 and 190 stand 20 apart and fit the panel's width of 600.
    /// </summary>
    private static Button Action(Scene scene, SceneObject panel, string name, string text, float x, Color color)
    {
        var button = UiKit.Button(scene, panel, name, text, UiKit.TopCentre, new Vector2(x, 598), new Vector2(170, 42), color);
        button.FontSize = 26;
        return button;
    }
}
