namespace Vorlix.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the window back to back, inside one frame (<c>xdotool click</c>,
/// a quick touchpad tap): each one is a click on a widget and a jump in play.
/// </summary>
public class QuickClickTests
{
    [SkippableFact]
    public void Quick_clicks_flip_a_switch_start_a_game_and_jump_and_press_a_jump_button()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        game.QuickClick(state.Widget("Toggle_Sound").Centre);
        state = game.WaitFor(s => !s.Widget("Toggle_Sound").On, 2_000);
        Assert.False(state.Widget("Toggle_Sound").On, "a quick click on 'Sound' should turn it off");

        game.QuickClick(state.Widget("btnStart").Centre);
        var playing = game.WaitFor(s => s.Playing && s.Player(0) is not null, 3_000);
        Assert.True(playing.Playing, "a quick click on Start should start the game");
        Thread.Sleep(300);
        for (var i = 0; i < 3; i++)
        {
            var climb = OnePlayerGameTests.ClimbAfter(game, () => game.QuickClick(new(360, 640)))[0];
            Assert.True(climb > 0.1f, $"quick click {i + 1} should make player 0 jump; it climbed {climb:F2} units");
        }

        // Two players: the same quick click on player 0's own button.
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
        using var two = GameProcess.Start();
        state = two.WaitFrames(10);
        two.QuickClick(state.Widget("Toggle_DualPlay").Centre);
        state = two.WaitFor(s => s.Widget("Toggle_DualPlay").On, 2_000);
        two.QuickClick(state.Widget("btnStart").Centre);
        playing = two.WaitFor(s => s.Playing && s.Player(1) is not null, 3_000);
        Assert.True(playing.Playing, "two players: a quick click on Start should start the game");
        Thread.Sleep(300);
        var button = playing.Widget("btnPlayer0").Centre;
        var both = OnePlayerGameTests.ClimbAfter(two, () => two.QuickClick(button), players: 2);
        Assert.True(both[0] > 0.1f && both[1] <= 0f, $"a quick click on player 0's button moves only player 0: climbs {both[0]:F2}, {both[1]:F2}");
    }
}
