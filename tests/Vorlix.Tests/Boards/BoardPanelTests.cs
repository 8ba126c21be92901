/*
 * Drives the board panel of a running scene by key, click and pad, and compares what its widgets
 * show with rows read straight from the score service. The class shares one service fixture, so
 * the boards are filled once, while every test makes and disposes a game of its own. Boards load
 * in the background: a test opens the panel, waits for its state to leave Loading, and only then
 * reads rows. The helpers find widgets by their owner's name, and the colour helpers at the end
 * serve the contrast test alone.
 */
using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>The board panel of the real scene against a real score service whose boards hold twelve players' proven games.</summary>
public sealed class BoardPanelTests(BoardServiceFixture service) : IClassFixture<BoardServiceFixture>
{
    /// <summary>
    /// Sets the name before pressing B, because the panel looks for the player's own place under
    /// the name it finds there. The text is assigned without focusing the field, so B acts as a
    /// command and not as a letter. The board may still be loading on return, and the caller
    /// disposes the game.
    /// </summary>
    private Game Open(string name = BoardGames.Own, Action<Recording>? watch = null)
    {
        var game = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(service.Address), WatchRecording = watch });
        game.Gm.inputName.Text = name;
        game.Host.TapKey(Key.B);
        return game;
    }

    private static BoardPanel Panel(Game game) => BoardPanel.Of(game.Scene)!;

    /// <summary>
    /// Single throws when no widget or more than one has the name, so a renamed or doubled widget
    /// fails the test instead of reading as empty. Only a widget that is neither label nor button
    /// gives "".
    /// </summary>
    private static string Text(Game game, string name) =>
        game.Scene.Ui.Widgets.Single(w => w.Owner.Name == name) switch
        {
            Label l => l.Text,
            Button b => b.Text,
            _ => "",
        };

    private static bool Shown(Game game, string name) => game.Scene.Ui.Widgets.Single(w => w.Owner.Name == name).IsShown;

    /// <summary>What the rows of the view show, top to bottom: rank, name, score, mark.</summary>
    private static List<(string Rank, string Name, string Score, string Mark)> Rows(Game game) =>
        [.. Enumerable.Range(0, BoardView.TopRows + BoardView.NearRows)
            .Where(i => Shown(game, $"rowBoard{i}"))
            .Select(i => (Text(game, $"txtBoardRank{i}"), Text(game, $"txtBoardName{i}"), Text(game, $"txtBoardScore{i}"), Text(game, $"txtBoardMark{i}")))];

    /// <summary>
    /// Puts a row of the service's answer into the form Rows reads from the screen, so whole lists
    /// compare by value. Rank 3 becomes "3.", and the mark is expected on every row because the
    /// boards hold proven games only.
    /// </summary>
    private static (string, string, string, string) Row((long Rank, string Player, int Score) e) =>
        ($"{e.Rank}.", e.Player, Util.GetCommaText(e.Score), BoardView.Verified);

    /// <summary>
    /// The player stands last of twelve, which gives the test both a gapless join between the top
    /// ten and the near rows, and a wrap from the last row to the first.
    /// </summary>
    [Fact]
    public async Task B_shows_this_weeks_top_ten_then_the_players_own_place_with_its_neighbours_and_Escape_goes_back()
    {
        using var game = Open();
        var panel = Panel(game);
        Assert.True(panel.IsOpen);
        Assert.False(game.Gm.pnlStart.ActiveSelf);
        Assert.Equal(BoardPanel.LoadingText, Text(game, "txtBoardStatus"));
        // Waits for any state but Loading, so a failed load shows up in the next assertion as the
        // state it ended in, not as a bare timeout.
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        Assert.Equal(BoardState.Shown, panel.State);

        var top = await BoardGames.RowsAsync(service.Address, BoardQueries.Top("week", 10));
        var mine = await BoardGames.RowsAsync(service.Address, BoardQueries.Around("week", BoardGames.Own, 2));
        Assert.Equal(10, top.Count);
        // Checks the premise before the screen: two places around rank 12 reach up to rank 10, and
        // dropping those already in the top ten leaves 11 and 12.
        Assert.Equal([11L, 12L], mine.Where(e => e.Rank > 10).Select(e => e.Rank));
        Assert.Equal(BoardGames.Own, mine[^1].Player);
        // Ten from the top, then the player's own place with the one above it (the one above that is the tenth, shown already).
        Assert.Equal([.. top.Select(Row), .. mine.Where(e => e.Rank > 10).Select(Row)], Rows(game));
        // Rows count from zero, so rowBoard11 is the twelfth row and holds rank 12. The message
        // line stays hidden because the player has a place to show.
        Assert.True(Shown(game, "rowBoard11"));
        Assert.False(Shown(game, "txtBoardNear"));
        // The player's own entry is chosen first, and named in gold.
        Assert.Equal("12. kestrel  0  (12 on this board)", Text(game, "txtBoardStatus"));
        Assert.Equal(UiKit.Gold, ((Label)game.Scene.Ui.Widgets.Single(w => w.Owner.Name == "txtBoardName11")).Color);

        game.Host.TapKey(Key.Up);
        Assert.StartsWith($"11. {mine[^2].Player}  ", Text(game, "txtBoardStatus"), StringComparison.Ordinal);
        game.Host.TapKey(Key.Down);
        // The first Down returns from rank 11 to the player's own row, the last one, and the
        // second wraps to rank 1.
        game.Host.TapKey(Key.Down);
        Assert.StartsWith($"1. {top[0].Player}  ", Text(game, "txtBoardStatus"), StringComparison.Ordinal);

        game.Host.TapKey(Key.Right);
        Assert.Equal(BoardQueries.AllTime, panel.Period);
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        var all = await BoardGames.RowsAsync(service.Address, BoardQueries.Top("all", 10));
        // Only the first ten rows are compared, since the player's near rows may follow them.
        Assert.Equal(all.Select(Row), Rows(game).Take(10));

        game.Host.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
        // Gives a quit time to come through, had the Escape that closed the panel also reached the
        // start panel.
        game.Run(0.5);
        Assert.False(game.Host.Application.QuitRequested);
        // On the start panel Escape leaves, as ever.
        game.Host.TapKey(Key.Escape);
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
    }

    /// <summary>
    /// Covers the mouse's way in and out, and the one case where B must not open the boards: while
    /// the name field has the focus.
    /// </summary>
    [Fact]
    public void The_Boards_button_opens_them_Back_closes_them_and_B_typed_in_the_name_is_a_letter()
    {
        using var game = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(service.Address) });
        using var inGame = game.Enter();
        var panel = Panel(game);
        game.Scene.Ui.Focus(game.Gm.inputName);
        // Type delivers the character and TapKey the key press. Both are sent, so the field must
        // take the letter while the panel ignores the key.
        game.Host.Type("b");
        game.Host.TapKey(Key.B);
        Assert.False(panel.IsOpen);
        Assert.Equal("b", game.Gm.inputName.Text);

        game.Host.Click(panel.view.Open);
        Assert.True(panel.IsOpen);
        // Opening takes the focus away from the name field; otherwise later keys would go on into
        // the name.
        Assert.Null(game.Scene.Ui.Focused);
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        // A name without a game there is told so.
        Assert.Equal("You have no game on this board yet", Text(game, "txtBoardNear"));
        Assert.True(Shown(game, "txtBoardNear"));
        game.Host.Click(panel.view.AllTab);
        Assert.Equal(BoardQueries.AllTime, panel.Period);
        game.Host.Click(panel.view.Back);
        Assert.False(panel.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
    }

    /// <summary>
    /// The player's own row, the last, is chosen at first, so Up moves one back, and two Downs
    /// return to it and wrap to row 0.
    /// </summary>
    [Fact]
    public void A_pad_goes_through_the_boards_as_the_keys_do()
    {
        // East is B, the D-pad moves, west races, Start (Enter) watches.
        using var game = Open();
        var panel = Panel(game);
        Assert.True(panel.IsOpen);
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        var own = panel.Chosen;
        game.Host.TapKey(Key.PadUp);
        Assert.Equal(own - 1, panel.Chosen);
        game.Host.TapKey(Key.PadDown);
        game.Host.TapKey(Key.PadDown);
        Assert.Equal(0, panel.Chosen);
        game.Host.TapKey(Key.PadWest);
        // The race is set only once the entry's run has arrived, so the test waits for it instead
        // of reading it straight after the key.
        Assert.True(game.Await(() => panel.ghost.race is not null, 10, atPlayersPace: true));
        Assert.Equal(panel.Shown[0].Player, panel.ghost.race!.Player);
        // This game is given no Today option, and Left from the week goes round to all time, where
        // Right leads as well.
        game.Host.TapKey(Key.PadLeft);
        Assert.Equal(BoardQueries.AllTime, panel.Period);
        game.Host.TapKey(Key.B);
        Assert.False(panel.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
    }

    /// <summary>
    /// The WatchRecording callback stands in for showing the run: it collects what the panel hands
    /// over, so the test can look at the recording itself.
    /// </summary>
    [Fact]
    public async Task Watch_downloads_the_chosen_run_proves_it_and_hands_it_over_to_be_shown()
    {
        var watched = new List<Recording>();
        using var game = Open(watch: watched.Add);
        var panel = Panel(game);
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        game.Host.TapKey(Key.Down);
        Assert.Equal(1, panel.Shown[panel.Chosen].Rank);
        game.Host.TapKey(Key.Return);
        // Read before the game runs on, while the download is still under way; later the line
        // tells of the chosen entry again.
        Assert.StartsWith("Downloading the run of ", Text(game, "txtBoardStatus"), StringComparison.Ordinal);
        Assert.True(game.Await(() => watched.Count > 0, 15, atPlayersPace: true));
        var first = (await BoardGames.RowsAsync(service.Address, BoardQueries.Top("week", 1)))[0];
        // One press must hand over one recording, and its player and score must be those of the
        // service's first place.
        var recording = Assert.Single(watched);
        Assert.Equal((first.Player, first.Score), (recording.State.PlayerName, recording.Score));
        // The run is shown over the panel: coming back, the line tells of the chosen entry, not of a watch long over.
        Assert.StartsWith($"1. {first.Player}  {Util.GetCommaText(first.Score)}  (", Text(game, "txtBoardStatus"), StringComparison.Ordinal);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// With an empty name there is no place to look up, so the rows end at the top ten and the
    /// message line takes the near rows' place.
    /// </summary>
    [Fact]
    public void Without_a_name_the_panel_says_how_to_see_ones_place()
    {
        using var game = Open(name: "");
        var panel = Panel(game);
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        Assert.Equal(10, Rows(game).Count);
        Assert.Equal("Type your name on the start panel to see your place", Text(game, "txtBoardNear"));
    }

    /// <summary>
    /// Every text of a row, the chosen one and the others, reads against its bar at 4.5:1 or more,
    /// whatever the game behind the panel shows through it (black or white), and the mark is as
    /// large as the row's other texts.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.12f)] // the window lightens a button under the pointer by this much (UiStyle.HoverLighten)
    public void Each_rows_texts_stand_out_from_its_bar_and_the_mark_is_the_rows_size(float hovered)
    {
        using var game = Open();
        var panel = Panel(game);
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        // The panel's tint lets the game behind shine through, so it has to be part of the colour
        // that the texts are measured against.
        var panelTint = ((Panel)game.Scene.Ui.Widgets.Single(w => w.Owner.Name == "pnlBoards")).Color;
        var rows = Enumerable.Range(0, BoardView.TopRows + BoardView.NearRows).Where(i => Shown(game, $"rowBoard{i}")).ToList();
        var bars = rows.Select(i => ((Button)game.Scene.Ui.Widgets.Single(w => w.Owner.Name == $"rowBoard{i}")).Color).Distinct().ToList();
        // Two bar colours, the chosen row's and the others', prove that the loop below meets both
        // cases.
        Assert.Equal(2, bars.Count);
        foreach (var i in rows)
        {
            var bar = Lighter(((Button)game.Scene.Ui.Widgets.Single(w => w.Owner.Name == $"rowBoard{i}")).Color, hovered);
            var labels = new[] { "Rank", "Name", "Score", "Mark" }.Select(part => (Label)game.Scene.Ui.Widgets.Single(w => w.Owner.Name == $"txtBoard{part}{i}")).ToList();
            Assert.All(labels, l => Assert.Equal(labels[1].FontSize, l.FontSize));
            // Black and white are the ends of what can lie behind the panel, so the contrast is
            // measured over each.
            foreach (var backdrop in new[] { new Color(0f, 0f, 0f, 1f), new Color(1f, 1f, 1f, 1f) })
            {
                // Laid from the bottom up: backdrop, panel, bar. The text's own colour is then
                // laid over the result, since it may be translucent too.
                var behind = Over(bar, Over(panelTint, backdrop));
                foreach (var label in labels)
                {
                    var ratio = Contrast(Over(label.Color, behind), behind);
                    Assert.True(ratio >= 4.5, $"row {i} ({label.Owner.Name}, lightened {hovered}): {ratio:F2}:1 over a {(backdrop.R > 0 ? "white" : "black")} backdrop");
                }
            }
        }
    }

    /// <summary>
    /// Moves each channel by the share t of its way to 1 and keeps the alpha: 0.5 lightened by 0.12
    /// gives 0.56, and t = 0 changes nothing.
    /// </summary>
    private static Color Lighter(Color c, float t) => new(c.R + ((1 - c.R) * t), c.G + ((1 - c.G) * t), c.B + ((1 - c.B) * t), c.A);

    /// <summary>
    /// Mixes by the top colour's alpha and takes the lower one as opaque, which is why layers must
    /// be combined from the bottom up. White at alpha 0.25 over black gives 0.25 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        (top.R * top.A) + (under.R * (1 - top.A)),
        (top.G * top.A) + (under.G * (1 - top.A)),
        (top.B * top.A) + (under.B * (1 - top.A)),
        1f);

    /// <summary>
    /// The WCAG contrast ratio: sRGB channels are made linear, weighted into a luminance, and the
    /// lighter is divided by the darker, 0.05 added to each. Black and white give 1.05 / 0.05 = 21,
    /// equal colours give 1, and the order of the arguments does not matter.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
