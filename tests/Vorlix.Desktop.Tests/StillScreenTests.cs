using Vorlix.Tests.Boards;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// A screen where nothing moves sends nothing new to the display: the window goes on running its
/// frames (timers, a caret's blink) but presents only what changed, and a key is answered at once.
/// The first frame is the picture every later one is: nothing on the start panel moves or resizes
/// as it appears.
/// </summary>
public class StillScreenTests
{
    /// <summary>Long enough for the rest of the art and the sounds to come in after the first frame.</summary>
    private const int SettleMs = 1500;

    [SkippableTheory]
    [InlineData("start panel")]
    [InlineData("paused game")]
    public void A_still_screen_presents_nothing_new_until_a_key_comes(string screen)
    {
        using var game = screen == "paused game" ? GameProcess.Start(extraArgs: "--demo") : GameProcess.Start();
        if (screen == "paused game")
        {
            game.WaitFor(s => s.Playing && s.Player(0) is not null, 15_000);
            game.Press("p");
            Assert.True(game.WaitFor(s => s.Paused, 3_000).Paused, "P should pause the demo game");
        }
        Thread.Sleep(SettleMs);

        var (before, after) = QuietSecond(game);
        Assert.True(after.Presented >= before.Presented + 5, $"{screen}: the window should go on running frames ({before.Presented} -> {after.Presented})");
        Assert.True(after.Shown == before.Shown, $"{screen}: {after.Shown - before.Shown} frames went to the screen while nothing happened");

        // Shift does nothing here: the frame it wakes goes to the screen all the same.
        game.Press("Shift_L");
        var answered = game.WaitFor(s => s.Shown > after.Shown, 3_000);
        Assert.True(answered.Shown > after.Shown, $"{screen}: a key should bring a frame to the screen");
    }

    [SkippableFact]
    public void The_first_frame_of_the_start_panel_is_the_third()
    {
        var dir = Paths.NewTempDir();
        using var game = GameProcess.Start(env: [("VORLIX_TEST_RENDER_DIR", dir), ("VORLIX_TEST_SAVE_FRAMES", "1,3")]);
        var (first, third) = (Path.Combine(dir, "frame-1.ppm"), Path.Combine(dir, "frame-3.ppm"));
        game.WaitFor(_ => File.Exists(first) && File.Exists(third), 10_000);
        Assert.True(File.Exists(first) && File.Exists(third), "the game should save its frames 1 and 3");

        var (a, b) = (Screenshot.Load(first), Screenshot.Load(third));
        var differ = a.PixelsDifferingFrom(b);
        Assert.True(differ == 0, $"{differ} of {a.Width * a.Height} pixels differ between frames 1 and 3");
    }

    /// <summary>
    /// What changes with no input (here a board service that never answers, given up at the deadline)
    /// reaches the screen of a window at rest: the frame that draws it is presented, and the screen
    /// shows the new words, not the old ones.
    /// </summary>
    [SkippableFact]
    public void A_change_without_input_reaches_the_screen_of_a_window_at_rest()
    {
        using var server = new FaultyServer(FaultyServer.Kind.NeverAnswers);
        using var game = GameProcess.Start(extraArgs: $"--score-service {server.Address}");
        game.WaitFor(s => !s.Playing, 10_000);
        game.Press("b");
        game.WaitFor(s => s.Widgets.Any(w => w.Name == "pnlBoards") && s.Widget("txtBoardStatus").Text == BoardPanel.LoadingText, 5_000);
        var (before, quiet) = QuietSecond(game);
        Assert.True(quiet.Shown == before.Shown, $"the loading board should rest: {quiet.Shown - before.Shown} frames went to the screen");
        Assert.Equal(BoardPanel.LoadingText, quiet.Widget("txtBoardStatus").Text);
        var loading = StatusInk(game, quiet);

        var late = game.WaitFor(s => s.Widget("txtBoardStatus").Text == BoardPanel.LateText, (int)(BoardPanel.DeadlineSeconds + 5) * 1000);
        Assert.Equal(BoardPanel.LateText, late.Widget("txtBoardStatus").Text);
        Assert.True(late.Shown > quiet.Shown, "the frame that says the boards are late should go to the screen");
        var said = StatusInk(game, late);
        Assert.True(said > loading * 2, $"the screen should show the longer words: gold share of the status line went from {loading:F3} to {said:F3}");
        game.Press("Escape");
    }

    /// <summary>Share of the status line's gold text (red well above the dark panel's), as the screen shows it.</summary>
    private static double StatusInk(GameProcess game, GameState state)
    {
        var line = state.Widget("txtBoardStatus");
        return game.Screenshot().CanvasShare(state, line.X, line.Y, line.W, line.H, p => p.R > 150);
    }

    /// <summary>
    /// Two states at least a second and a few frames apart with no frame shown between them. The
    /// state file is written every few frames, so one read may be a little behind: a second that a
    /// late frame of the settling spoils is tried again, a few times.
    /// </summary>
    private static (GameState Before, GameState After) QuietSecond(GameProcess game)
    {
        GameState before, after;
        var tries = 0;
        do
        {
            before = game.State();
            Thread.Sleep(1_000);
            var seen = before;
            after = game.WaitFor(s => s.Presented >= seen.Presented + 5, 5_000);
        }
        while (after.Shown != before.Shown && ++tries < 4);
        return (before, after);
    }
}
