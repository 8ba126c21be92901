/*
 * Starts the game in its own process for each test, sends it real keys and clicks, and checks both
 * the state it reports and the pixels of its screenshots. Widget boxes are turned into shares of
 * the canvas by Region, so that the same numbers address the screenshot at any window size. Colour
 * checks are relative or have wide limits: a share of matching pixels, or brightness compared with
 * an earlier shot. Most waits are followed by an assertion on the state they return, which is what
 * gives the failure its message.
 */
namespace Vorlix.Desktop.Tests;

/// <summary>The window as it first opens: its shape, the start panel, typing and pausing.</summary>
public class StartPanelTests
{
    /// <summary>
    /// The sums are done in int, so adding to a byte cannot wrap. (60, 200, 90) passes, while white
    /// fails because its green does not exceed its red.
    /// </summary>
    private static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 10;

    /// <summary>
    /// Dark means the three channels average below 100: (90, 90, 90) sums to 270 and passes, (120,
    /// 120, 120) sums to 360 and does not.
    /// </summary>
    private static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B < 3 * 100;

    /// <summary>A widget's box as shares of the canvas, which the window shows whole in portrait.</summary>
    private static (double X, double Y, double W, double H) Region(GameState s, WidgetState w) =>
        (w.X / s.CanvasWidth, w.Y / s.CanvasHeight, w.W / s.CanvasWidth, w.H / s.CanvasHeight);

    [SkippableFact]
    public void The_window_opens_in_portrait_with_the_start_panel_drawn_where_the_scene_puts_it()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(20);
        var (w, h) = game.WindowSize();
        // Both sides are rounded to two decimals, 0.56 here, so a window a pixel or so off the
        // exact ratio still passes.
        Assert.Equal(9.0 / 16.0, (double)w / h, 2);
        Assert.InRange(h, 900, 960);

        var shot = game.Screenshot();
        var sky = shot.Mean(0.05, 0.12, 0.1, 0.05);
        var (px, py, pw, ph) = Region(state, state.Widget("pnlStart"));
        // Samples a thin strip near the panel's lower left edge. The 0.01 is a share of the
        // canvas, while the other factors are shares of the panel.
        var panel = shot.Mean(px + 0.01, py + (ph * 0.95), pw * 0.1, ph * 0.03);
        Assert.True(panel.R + panel.G + panel.B < (sky.R + sky.G + sky.B) * 0.6, $"the panel {panel} should darken the sky {sky}");

        var (nx, ny, nw, nh) = Region(state, state.Widget("inputName"));
        var field = shot.Mean(nx + (nw * 0.6), ny + (nh * 0.3), nw * 0.3, nh * 0.4);
        Assert.True(field.R > 180 && field.G > 180 && field.B > 180, $"the name field should be light, was {field}");

        var sound = state.Widget("Toggle_Sound");
        var (sx, sy, sw, sh) = Region(state, sound);
        Assert.True(sound.On);
        // Only the left fifth of the switch is examined, and the same fifth of the two-player
        // switch below must lack green, so the pair tells on from off.
        Assert.True(shot.Share(sx, sy, sw * 0.2, sh, Green) > 0.15, "the sound switch should show its green 'on' track");
        var (dx, dy, dw, dh) = Region(state, state.Widget("Toggle_DualPlay"));
        Assert.True(shot.Share(dx, dy, dw * 0.2, dh, Green) < 0.02, "the two-player switch is off: no green");

        var best = state.Widgets.First(x => x.Kind == "Label" && x.Text.StartsWith("BestScore", StringComparison.Ordinal));
        var (bx, by, bw, bh) = Region(state, best);
        // Over the bright sky only the label's dark outline is this dark.
        Assert.True(shot.Share(bx, by, bw * 0.5, bh, Ink) > 0.02, "the best-score label should be drawn, outlined, over the sky");
    }

    [SkippableFact]
    public void Hangul_typed_with_real_key_events_appears_in_the_name_field()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        var name = state.Widget("inputName");
        var (nx, ny, nw, nh) = Region(state, name);
        // The untouched field may already hold some dark pixels, so the test looks for growth over
        // this share and not for a fixed amount.
        var before = game.Screenshot().Share(nx, ny, nw, nh, Ink);

        game.Click(name.Centre);
        Assert.True(game.WaitFor(s => s.Widget("inputName").Focused, 3_000).Widget("inputName").Focused, "a click should focus the field");
        game.Type("가나다");
        state = game.WaitFor(s => s.Widget("inputName").Text == "가나다", 3_000);
        if (state.Widget("inputName").Text != "가나다")
        {
            // xdotool borrows a spare keycode for each Hangul syllable; the very first one can arrive before
            // the X server has told the window about the new mapping. Once mapped, a second try is exact.
            for (var i = 0; i < state.Widget("inputName").Text.Length; i++)
            {
                // Each Hangul syllable here is one char, so the text length equals the number of
                // presses. The state is a snapshot, so the loop bound does not shrink as the field
                // empties.
                game.Press("BackSpace", 30);
            }
            game.Type("가나다");
            state = game.WaitFor(s => s.Widget("inputName").Text == "가나다", 5_000);
        }
        Assert.Equal("가나다", state.Widget("inputName").Text);
        // New glyphs join the font atlas on a worker: on a busy machine they are drawn some frames later.
        var after = 0.0;
        // Gives the glyphs up to 20 tries of 5 frames each and stops at the first shot whose dark
        // share has grown by more than 0.01.
        for (var tries = 0; tries < 20 && after <= before + 0.01; tries++)
        {
            game.WaitFrames(5);
            after = game.Screenshot().Share(nx, ny, nw, nh, Ink);
        }
        Assert.True(after > before + 0.01, $"dark text share went from {before:F3} to {after:F3}");
    }

    [SkippableFact]
    public void P_on_the_start_panel_pauses_nothing_and_draws_no_overlay()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        // The mean of the whole picture is the reference for an overlay: if its channels sum to
        // 600, the later shot must stay above 570.
        var lit = game.Screenshot().Mean(0, 0, 1, 1);
        game.Press("p");
        state = game.WaitFrames(15);
        Assert.False(state.Paused, "P on the start panel should not pause");
        var after = game.Screenshot().Mean(0, 0, 1, 1);
        Assert.True(after.R + after.G + after.B > (lit.R + lit.G + lit.B) * 0.95, $"no overlay should dim the start panel: {lit} -> {after}");
    }

    /// <summary>In play, P or losing the focus pauses; only P resumes, also after the focus came back, as the overlay says.</summary>
    [SkippableTheory]
    [InlineData("p")]
    [InlineData("focus")]
    public void A_pause_in_play_stops_the_clock_dims_the_picture_and_lasts_until_P(string how)
    {
        using var game = GameProcess.Start(extraArgs: "--demo");
        // The demo starts a game without a key press, so the test only waits for play and for
        // player 0 to exist.
        game.WaitFor(s => s.Playing && s.Player(0) is not null, 15_000);
        game.WaitFrames(10);
        var lit = game.Screenshot().Mean(0, 0, 1, 1);
        if (how == "p")
        {
            game.Press("p");
        }
        else
        {
            game.FocusAway();
        }
        var paused = game.WaitFor(s => s.Paused, 3_000);
        Assert.True(paused.Paused, $"{how} should pause the game");
        if (how == "focus")
        {
            // Focus is given back before the next check, so a game that resumed on focus alone
            // would be caught there.
            game.Focus();
        }
        // Paused, the window draws a few frames a second: long enough for several.
        Thread.Sleep(1500);
        // Two counters are compared: Frame must stand still while paused, and Presented must go on
        // rising because the window keeps drawing.
        var later = game.State();
        Assert.True(later.Paused, "the game stays paused until P");
        Assert.Equal(paused.Frame, later.Frame);
        Assert.True(later.Presented > paused.Presented, "the window still draws while paused");
        var dim = game.Screenshot().Mean(0, 0, 1, 1);
        Assert.True(dim.R + dim.G + dim.B < (lit.R + lit.G + lit.B) * 0.8, "the pause overlay dims the picture");

        game.Press("p");
        var resumed = game.WaitFor(s => !s.Paused && s.Frame > later.Frame + 5, 3_000);
        Assert.False(resumed.Paused);
    }

    [SkippableFact]
    public void M_in_play_turns_the_sound_off_as_the_switch_does()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        // M flips the switch, so the final check for off means something only if the sound was on
        // at the start.
        Assert.True(state.Widget("Toggle_Sound").On);
        game.Press("Return");
        game.WaitFor(s => s.Playing && s.Player(0) is not null, 3_000);
        game.Press("m");
        // Left alone the flyer falls out of the view; the panel comes back with the switch as M left it.
        state = game.WaitFor(s => !s.Playing, 15_000);
        Assert.False(state.Playing, "the untouched game should end");
        Assert.False(state.Widget("Toggle_Sound").On, "M in play should have turned the sound off");
    }

    [SkippableFact]
    public void Drawing_a_steady_screen_allocates_nothing()
    {
        using var game = GameProcess.Start();
        // Waits until more than 90 frames were presented, so the figure is read from a screen that
        // has been drawn many times.
        var state = game.WaitFor(s => s.Presented > 90, 10_000);
        Assert.Equal(0, state.DrawBytesMax);
    }

    [SkippableFact]
    public void Drawing_a_game_whose_clock_and_score_change_allocates_nothing()
    {
        using var game = GameProcess.Start(extraArgs: "--demo");
        var clocks = new HashSet<string>(StringComparer.Ordinal);
        var scores = new HashSet<string>(StringComparer.Ordinal);
        // The condition also collects: each state it is given adds its label texts to the two
        // sets, and the wait ends once four clock texts and two scores were seen.
        var state = game.WaitFor(
            s =>
            {
                // Texts count only in play and after 30 presented frames, which keeps whatever the
                // labels show before the game out of the sets.
                if (s.Playing && s.Presented > 30)
                {
                    Remember(clocks, s, "txtTime");
                    Remember(scores, s, "scoreText");
                }
                return clocks.Count >= 4 && scores.Count >= 2;
            },
            30_000);
        // Shows that the labels did change; zero bytes for a still picture would say nothing about
        // redrawing new text.
        Assert.True(clocks.Count >= 4, $"the clock should tick during a demo game, showed: {string.Join(", ", clocks)}");
        Assert.Equal(0, state.DrawBytesMax);
    }

    /// <summary>
    /// The set drops repeats, so its size is the number of different texts: "3", "3", "4" counts
    /// two. A state without the label adds nothing.
    /// </summary>
    private static void Remember(HashSet<string> seen, GameState s, string label)
    {
        if (s.Widgets.FirstOrDefault(w => w.Name == label) is { } w)
        {
            seen.Add(w.Text);
        }
    }
}
