/*
 * Presses and releases keys through the host's input in two-player games, mostly with a step
 * between changes so that each falls in its own frame. W and LeftShift belong to player 0, Up and
 * RightControl to player 1. A jump is read from the flyer's upward speed, and a stuck button from
 * IsPressed. The tests cover overlapping holds, releases during the end of a game, and holds
 * carried across Start, which are judged by replaying the recorded game.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Two players on one keyboard: each key's press and release reach that player's own jump button.</summary>
public class SharedKeyboardTests
{
    /// <summary>
    /// Each row pairs one key of each player; the third key equals either the first or the second,
    /// so both release orders are covered.
    /// </summary>
    public static TheoryData<Key, Key, Key> Orders => new()
    {
        // first pressed, second pressed, first released
        { Key.RightControl, Key.LeftShift, Key.RightControl },
        { Key.RightControl, Key.LeftShift, Key.LeftShift },
        { Key.W, Key.Up, Key.W },
        { Key.Up, Key.W, Key.W },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Both_held_then_released_in_either_order_leave_both_buttons_ready_for_the_next_jump(Key first, Key second, Key releasedFirst)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.Run(0.5);
        var input = game.Host.Input;
        input.KeyDown(first);
        game.Step();
        input.KeyDown(second);
        game.Step();
        // The first flyer has already lost a frame's worth of speed here, so the limit of 6 has to
        // leave room for that.
        Assert.True(Velocity(game.P0) > 6f && Velocity(game.P1) > 6f, "both flyers jump");
        input.KeyUp(releasedFirst);
        game.Step();
        input.KeyUp(releasedFirst == first ? second : first);
        game.Step();
        Assert.False(game.Gm.btnPlayer0.IsPressed || game.Gm.btnPlayer1.IsPressed);

        // Lets the first jumps die down; otherwise their leftover speed could pass for the new
        // jumps checked below.
        game.Run(0.6);
        foreach (var key in new[] { first, second })
        {
            var player = key is Key.W or Key.LeftShift ? game.P0 : game.P1;
            Game.Hover(player);
            input.KeyDown(key);
            game.Step();
            Assert.True(Velocity(player) > 6f, $"{key} gave no jump");
            input.KeyUp(key);
            game.Step();
        }
    }

    [Fact]
    public void A_button_released_during_the_end_is_not_drawn_pressed_in_the_next_game()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.Run(0.5);
        var input = game.Host.Input;
        input.KeyDown(Key.RightControl);
        game.Step();
        input.KeyDown(Key.LeftShift);
        game.Step();
        // The lift comes before the releases, so both keys go up while the game is ending, not
        // during normal play.
        game.P0.Position = game.P0.Position with { Y = 40f };
        input.KeyUp(Key.RightControl);
        game.Step();
        input.KeyUp(Key.LeftShift);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 3));

        game.StartGame(dual: true);
        // Read before any new key press, so a pressed state could only be left over from the last
        // game.
        Assert.False(game.Gm.btnPlayer0.IsPressed || game.Gm.btnPlayer1.IsPressed);
        Game.Hover(game.P1);
        input.KeyDown(Key.RightControl);
        game.Step();
        Assert.True(Velocity(game.P1) > 6f);
    }

    [Fact]
    public void Keys_held_on_both_buttons_as_Start_is_pressed_replay_as_they_were()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.P0.Position = game.P0.Position with { Y = 40f };
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 3));
        var input = game.Host.Input;
        // The jump buttons stay up over the start panel after a two-player game: both keys take hold there.
        input.KeyDown(Key.RightControl);
        game.Step();
        input.KeyDown(Key.LeftShift);
        game.Step();
        Assert.True(game.Gm.btnPlayer0.IsPressed && game.Gm.btnPlayer1.IsPressed);
        // Return starts the game while both jump keys are still down, so the recording opens with
        // two held buttons.
        game.Host.TapKey(Key.Return);
        game.Run(0.5);
        // RightControl is released and pressed again while LeftShift is still held from before the
        // start, then both go up. LeftShift is pressed once more and is still down when PlayOut
        // takes over.
        input.KeyUp(Key.RightControl);
        game.Step();
        input.KeyDown(Key.RightControl);
        game.Run(0.3);
        input.KeyUp(Key.LeftShift);
        input.KeyUp(Key.RightControl);
        game.Run(0.2);
        input.KeyDown(Key.LeftShift);
        game.Step();

        var file = StartPressTests.PlayOut(game, seed: 3, seconds: 1);
        var report = ReplayVerifier.Verify(file);
        Assert.True(report.Matches, report.ToString());
    }

    private static float Velocity(SceneObject o) => o.GetComponent<Body2D>()!.Velocity.Y;
}
