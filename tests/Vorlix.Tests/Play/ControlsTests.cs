/*
 * Feeds keys and pointer events to the headless host and reads the result from player velocity,
 * toggles, the audio log and quit requests. Input is only queued by the test; the game reacts when
 * a frame is stepped, so each press is followed by a Step or a run. Most jump tests first let the
 * player fall for about half a second, so that an upward velocity can only come from the input
 * under test.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Taps, jump buttons, keys and leaving the game.</summary>
public class ControlsTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Tap_keys_make_player_0_jump_in_a_one_player_game(Key key)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.Run(0.5);
        Assert.True(Velocity(game.P0) < 0f);
        game.Host.Input.KeyDown(key);
        game.Step();
        // Compared to one decimal straight after the frame of the press: a jump sets the velocity
        // to the up speed whatever the fall had reached.
        Assert.Equal(Util.fPlayerUpSpeed, Velocity(game.P0), 1);
        Assert.Equal("button_click", game.Host.Audio.SoundingOn("SoundManager"));
    }

    [Fact]
    public void A_tap_anywhere_jumps_in_one_player_mode_and_nobody_in_two_player_mode()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.Run(0.5);
        game.Host.PointerDown(new System.Numerics.Vector2(360, 700));
        game.Step();
        Assert.True(Velocity(game.P0) > 7f);
        // Released here so that the pointer press in the two-player game below counts as a new
        // one.
        game.Host.PointerUp(new System.Numerics.Vector2(360, 700));

        // Moving the player far up loses the game, which brings back the start panel needed for
        // the two-player start.
        game.P0.Position = game.P0.Position with { Y = 40f };
        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2);
        game.StartGame(dual: true);
        game.Run(0.5);
        game.Host.PointerDown(new System.Numerics.Vector2(360, 700));
        game.Step();
        // A further frame catches a jump that would arrive one frame late.
        game.Step();
        Assert.True(Velocity(game.P0) < 0f && Velocity(game.P1) < 0f);
    }

    [Theory]
    [InlineData(Key.W, 0)]
    [InlineData(Key.LeftShift, 0)]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.RightControl, 1)]
    public void Keys_press_the_jump_buttons_in_two_player_mode_one_jump_per_press(Key key, int player)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.Run(0.5);
        var me = player == 0 ? game.P0 : game.P1;
        var other = player == 0 ? game.P1 : game.P0;
        game.Host.Input.KeyDown(key);
        game.Step();
        Assert.True(Velocity(me) > 7f);
        Assert.True(Velocity(other) < 0f);

        // Held: no second jump.
        game.Run(0.5);
        Assert.True(Velocity(me) < 0f);
        // The release needs a frame of its own; pressing again before the game has seen it would
        // leave the key looking held.
        game.Host.Input.KeyUp(key);
        game.Step();
        game.Host.Input.KeyDown(key);
        game.Step();
        Assert.True(Velocity(me) > 6f);
    }

    /// <summary>A quick tap: the press and the release both arrive before one frame.</summary>
    private static void Tap(Game game, System.Numerics.Vector2 point)
    {
        // The pointer is already up when the frame runs, so code that only asks whether it is down
        // now would miss the tap.
        game.Host.PointerDown(point);
        game.Host.PointerUp(point);
        game.Step();
    }

    [Fact]
    public void A_tap_inside_one_frame_starts_the_game_flips_a_switch_and_jumps()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Tap(game, game.Gm.Toggle_Sound.Rect.Box.Centre);
        Assert.False(game.Gm.Toggle_Sound.IsOn);
        Tap(game, game.Gm.Toggle_DualPlay.Rect.Box.Centre);
        Assert.True(game.Gm.Toggle_DualPlay.IsOn);
        // Flipped back so that the game starts with one player, where a tap anywhere on the screen
        // jumps.
        Tap(game, game.Gm.Toggle_DualPlay.Rect.Box.Centre);
        var start = game.Scene.Ui.Widgets.OfType<Button>().Single(b => b.Owner.Name == "btnStart");
        Tap(game, start.Rect.Box.Centre);
        Assert.True(game.Gm.isGameStart);

        game.Run(0.8);
        Assert.True(Velocity(game.P0) < 0f);
        Tap(game, new System.Numerics.Vector2(360, 700));
        Assert.Equal(Util.fPlayerUpSpeed, Velocity(game.P0), 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_jump_button_tapped_inside_one_frame_jumps_once_and_the_next_tap_jumps_again(int player)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.Run(0.5);
        // Picks the tapped player, the one that must keep falling, and the tapped player's button.
        var (me, other, button) = player == 0 ? (game.P0, game.P1, game.Gm.btnPlayer0) : (game.P1, game.P0, game.Gm.btnPlayer1);
        // Counts clicks over the whole log, so the checks below compare with the count taken
        // before the first tap.
        var clicks = () => game.Host.Audio.Played.Count(c => c == "button_click");
        var before = clicks();

        Tap(game, button.Rect.Box.Centre);
        Assert.True(Velocity(me) > 7f);
        Assert.True(Velocity(other) < 0f);
        // Long enough for a single jump to turn into a fall. A button stuck as pressed would keep
        // the velocity up or add clicks.
        game.Run(0.4);
        Assert.True(Velocity(me) < 0f, "one tap is one jump, not one per frame");
        Assert.Equal(before + 1, clicks());

        Tap(game, button.Rect.Box.Centre);
        Assert.True(Velocity(me) > 7f);
        Assert.Equal(before + 2, clicks());
    }

    [Fact]
    public void A_press_held_from_the_start_panel_gives_no_jump_until_pressed_again()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.Toggle_DualPlay.IsOn = true;
        // Activated by hand so that it can be pressed before the game starts. The pointer is never
        // released, so the press lasts into the game.
        game.Gm.btnPlayer0.Owner.SetActive(true);
        game.Host.PointerDown(game.Gm.btnPlayer0);
        game.Step();
        game.StartGame(dual: true);
        game.Run(0.5);
        Assert.True(Velocity(game.P0) < 0f);
        // The falling velocity alone could hide an early jump that had already worn off; the
        // missing click rules that out.
        Assert.DoesNotContain("button_click", game.Host.Audio.Played);
    }

    [Fact]
    public void Enter_starts_and_M_flips_the_sound()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        // The flip must reach both the toggle and the manager's flag.
        game.Host.TapKey(Key.M);
        Assert.False(game.Gm.Toggle_Sound.IsOn);
        Assert.False(game.Gm.isSoundPlay);
        game.Host.TapKey(Key.Return);
        Assert.True(game.Gm.isGameStart);
    }

    [Fact]
    public void Keys_type_into_the_focused_name_field_and_Enter_still_starts()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Host.Click(game.Gm.inputName);
        Assert.True(game.Gm.inputName.HasFocus);
        // The key and its text arrive together, as with a real keyboard. Outside the field this
        // key would switch the sound off, so the toggle still being on below shows that the field
        // kept it.
        game.Host.Input.KeyDown(Key.M);
        game.Host.Type("m가나다");
        game.Step();
        game.Host.Input.KeyUp(Key.M);
        game.Step();
        Assert.Equal("m가나다", game.Gm.inputName.Text);
        Assert.True(game.Gm.Toggle_Sound.IsOn);
        game.Host.TapKey(Key.Return);
        Assert.True(game.Gm.isGameStart);
        // Starting by Enter also has to take the focus away, or later keys would go on being typed
        // into the name.
        Assert.False(game.Gm.inputName.HasFocus);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Home)]
    [InlineData(Key.Menu)]
    public void Exit_keys_store_the_best_score_and_quit_after_0_3_seconds(Key key)
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        game.StartGame();
        game.Gm.iScore = 77;
        game.Host.Input.KeyDown(key);
        game.Step();
        // The best is stored within the frame that reads the key, before the delayed quit.
        Assert.Equal(77, settings.GetInt("iTopScore"));
        // Read after the key's frame, so that frame is not part of the measured delay.
        var pressed = game.Host.Now;
        game.Host.RunUntil(() => game.Host.Application.QuitRequested, 1);
        // The quit falls on a whole frame, so the upper bound leaves room for about two frames of
        // 1/60 s past 0.3: 0.3 + 0.033 = 0.333.
        Assert.InRange(game.Host.Now - pressed, 0.29, 0.34);
        Assert.Equal(1, game.Host.Application.QuitCount);
    }

    /// <summary>
    /// Positive is upward: a jump gives a value near fPlayerUpSpeed and a fall gives one below
    /// zero. The object must have a Body2D.
    /// </summary>
    private static float Velocity(SceneObject player) => player.GetComponent<Body2D>()!.Velocity.Y;
}
