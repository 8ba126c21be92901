using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The window on a desktop as a Korean player has it: IBus composing Hangul, openbox managing the
/// window. A syllable being composed reaches the name however the field is left, Enter and
/// Alt+Enter do what they say once, a quick click is one click, and a mode switched in fullscreen
/// shapes the window when fullscreen ends.
/// </summary>
public sealed class InputMethodTests(InputMethodDesktop desktop) : IClassFixture<InputMethodDesktop>
{
    /// <summary>Dubeolsik keys: g k s is 한, r m f is 글.</summary>
    private static readonly string[] Han = ["g", "k", "s"];

    private static readonly string[] Geul = ["r", "m", "f"];

    private GameProcess Start()
    {
        desktop.Require();
        var game = GameProcess.Start(env: desktop.GameEnvironment);
        game.WaitFrames(10);
        return game;
    }

    /// <summary>Focuses the name field with IBus composing Hangul: ibus-hangul keeps its Latin or Hangul mode between windows, so it is probed.</summary>
    private static void TypeHangul(GameProcess game)
    {
        var name = game.State().Widget("inputName");
        game.Click(name.Centre);
        Assert.True(game.WaitFor(s => s.Widget("inputName").Focused, 3_000).Widget("inputName").Focused, "a click should focus the field");
        game.Press("g");
        var probe = game.WaitFor(s => s.Widget("inputName") is { Text: "g" } or { Composition: "ㅎ" }, 3_000).Widget("inputName");
        game.Press("BackSpace");
        if (probe.Text == "g")
        {
            game.Press("shift+space");
        }
        else
        {
            Assert.Equal("ㅎ", probe.Composition);
        }
        game.WaitFor(s => s.Widget("inputName") is { Text: "", Composition: "" }, 3_000);
    }

    private static WidgetState Compose(GameProcess game, string[] keys, string text, string composition)
    {
        foreach (var k in keys)
        {
            game.Press(k);
            Thread.Sleep(40);
        }
        var field = game.WaitFor(s => s.Widget("inputName") is var f && f.Text == text && f.Composition == composition, 3_000).Widget("inputName");
        Assert.True(field.Text == text && field.Composition == composition, $"IBus should have composed '{text}' + '{composition}', the field shows '{field.Text}' + '{field.Composition}'");
        return field;
    }

    private static string StoredName(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.GetProperty("USER_ID").GetString() ?? "";
    }

    private static void Leave(GameProcess game)
    {
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>한 committed, 글 still composing, then the field is left three ways: 글 is in the name once, and nothing stale is drawn back in it.</summary>
    [SkippableTheory]
    [InlineData("start clicked")]
    [InlineData("panel clicked")]
    [InlineData("window left")]
    public void A_syllable_being_composed_is_in_the_name_when_the_field_is_left(string how)
    {
        using var game = Start();
        TypeHangul(game);
        Compose(game, [.. Han, .. Geul], "한", "글");
        var state = game.State();
        switch (how)
        {
            case "start clicked":
                game.Click(state.Widget("btnStart").Centre);
                Assert.True(game.WaitFor(s => s.Playing, 3_000).Playing, "Start should start the game");
                Leave(game);
                Assert.Equal("한글", StoredName(game.DataDir));
                return;
            case "panel clicked":
                // The panel's empty band between the best score and the name field.
                var field = state.Widget("inputName");
                game.Click(new(field.Centre.X, field.Y - 20));
                break;
            default:
                // openbox gives the focus back at once; the window has lost it all the same.
                game.FocusAway(sync: false);
                Thread.Sleep(200);
                game.Focus();
                break;
        }
        state = game.WaitFor(s => s.Widget("inputName") is { Text: "한글", Composition: "" }, 3_000);
        Assert.Equal(("한글", ""), (state.Widget("inputName").Text, state.Widget("inputName").Composition));
        // IBus may still commit what it had pending: the name holds the syllable once.
        state = game.WaitFrames(20);
        Assert.Equal("한글", state.Widget("inputName").Text);
        if (how == "panel clicked")
        {
            game.Click(state.Widget("inputName").Centre);
            state = game.WaitFor(s => s.Widget("inputName").Focused, 3_000);
            Assert.Equal("", state.Widget("inputName").Composition);
        }
        // Backspace deletes the committed 글: no stale composition stands in front of it.
        game.Press("BackSpace");
        state = game.WaitFor(s => s.Widget("inputName").Text == "한", 3_000);
        Assert.Equal("한", state.Widget("inputName").Text);
        Leave(game);
    }

    [SkippableFact]
    public void Enter_after_a_composed_syllable_starts_the_game_on_the_first_press()
    {
        using var game = Start();
        TypeHangul(game);
        Compose(game, Han, "", "한");
        game.Press("Return");
        Assert.True(game.WaitFor(s => s.Playing, 3_000).Playing, "one Enter should start the game, whenever IBus hands on its release");
        Leave(game);
        Assert.Equal("한", StoredName(game.DataDir));
    }

    [SkippableFact]
    public void Alt_Enter_after_typing_goes_fullscreen_keeps_the_syllable_and_starts_no_game()
    {
        using var game = Start();
        TypeHangul(game);
        Compose(game, [.. Han, .. Geul], "한", "글");
        game.Press("alt+Return");
        var screen = ScreenSize();
        Assert.True(WaitForSize(game, s => s == screen), $"Alt+Enter should fill the {screen} screen; the window is {game.WindowSize()}");
        var state = game.WaitFrames(10);
        Assert.False(state.Playing, "Alt+Enter is the window's: no game starts");
        // ibus-hangul clears 글 for the Alt without committing it: the game keeps it.
        Assert.Equal(("한글", ""), (state.Widget("inputName").Text, state.Widget("inputName").Composition));
        Leave(game);
    }

    [SkippableFact]
    public void A_quick_click_on_a_switch_under_a_window_manager_flips_it_once()
    {
        using var game = Start();
        var on = game.State().Widget("Toggle_Sound").On;
        for (var i = 0; i < 3; i++)
        {
            game.QuickClick(game.State().Widget("Toggle_Sound").Centre);
            on = !on;
            var flipped = game.WaitFor(s => s.Widget("Toggle_Sound").On == on, 2_000);
            Assert.True(flipped.Widget("Toggle_Sound").On == on, $"quick click {i + 1} should turn the sound {(on ? "on" : "off")}");
            // A second flip would come within a frame or two of the first.
            Assert.Equal(on, game.WaitFrames(10).Widget("Toggle_Sound").On);
        }
        Leave(game);
    }

    [SkippableFact]
    public void A_mode_switched_in_fullscreen_shapes_the_window_when_fullscreen_ends()
    {
        using var game = Start();
        var screen = ScreenSize();
        foreach (var landscape in new[] { true, false })
        {
            game.Press("F11");
            Assert.True(WaitForSize(game, s => s == screen), $"F11 should fill the screen; the window is {game.WindowSize()}");
            game.Click(game.State().Widget("Toggle_direction").Centre);
            var turned = game.WaitFor(s => s.CanvasWidth > s.CanvasHeight == landscape, 3_000);
            Assert.True(turned.CanvasWidth > turned.CanvasHeight == landscape, "the switch should turn the canvas");
            game.Press("F11");
            Assert.True(
                WaitForSize(game, s => s != screen && Math.Abs(((double)s.Width / s.Height) - (landscape ? 16.0 / 9.0 : 9.0 / 16.0)) < 0.03),
                $"out of fullscreen the window should be {(landscape ? "landscape" : "portrait")}, 16:9; it is {game.WindowSize()}");
        }
        Leave(game);
    }

    private static (int Width, int Height) ScreenSize()
    {
        var geometry = Tools.Run("xdotool", "getdisplaygeometry").Output.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(geometry[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(geometry[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The window manager resizes the window a little after the game asks.</summary>
    private static bool WaitForSize(GameProcess game, Func<(int Width, int Height), bool> condition)
    {
        var end = Environment.TickCount64 + 5_000;
        while (!condition(game.WindowSize()))
        {
            if (Environment.TickCount64 > end)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }
}
