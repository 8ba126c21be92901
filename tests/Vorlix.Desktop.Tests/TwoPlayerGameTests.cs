namespace Vorlix.Desktop.Tests;

/// <summary>Two players on one keyboard, set up and started with real clicks.</summary>
public class TwoPlayerGameTests
{
    private static bool Teal((byte R, byte G, byte B) p) => p.G > 150 && p.B > 130 && p.R < 120;

    [SkippableFact]
    public void Clicking_2_Players_then_Start_shows_both_jump_buttons_and_W_and_Up_each_move_only_their_player()
    {
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        game.Click(state.Widget("Toggle_DualPlay").Centre);
        state = game.WaitFor(s => s.Widget("Toggle_DualPlay").On, 3_000);
        Assert.True(state.Widget("Toggle_DualPlay").On, "a click on '2 Players' should turn it on");
        game.Click(state.Widget("btnStart").Centre);
        var playing = game.WaitFor(s => s.Playing && s.Player(0) is not null && s.Player(1) is not null, 3_000);
        Assert.True(playing.Playing, "a click on Start should start the game");

        var shot = game.Screenshot();
        var button0 = playing.Widget("btnPlayer0");
        Assert.True(OnePlayerGameTests.OrangeAlongPlayer0(shot, playing, button0.Y) > 0.005, "player 0 should be drawn");
        foreach (var (button, colour) in new (string, Func<(byte R, byte G, byte B), bool>)[] { ("btnPlayer0", OnePlayerGameTests.Orange), ("btnPlayer1", Teal) })
        {
            var b = playing.Widget(button);
            Assert.True(b.X < playing.CanvasWidth / 2 == (button == "btnPlayer0") && b.Y > playing.CanvasHeight * 0.8f, $"{button} should sit in its bottom corner: {b}");
            Assert.True(shot.CanvasShare(playing, b.X, b.Y, b.W, b.H, colour) > 0.15, $"{button} should be drawn in its player's colour");
        }

        // The start kicks both up for about 0.3 s; then both fall, fast, and only a key lifts one. Player 1
        // starts lower and goes first; quick turns keep both in the air.
        Thread.Sleep(300);
        foreach (var (key, mover) in new[] { ("Up", 1), ("w", 0), ("Up", 1), ("w", 0) })
        {
            var climb = OnePlayerGameTests.ClimbAfter(game, key, players: 2);
            Assert.True(climb[mover] > 0.1f, $"{key} should make player {mover} jump; it climbed {climb[mover]:F2}");
            Assert.True(climb[1 - mover] <= 0f, $"{key} should leave player {1 - mover} falling; it climbed {climb[1 - mover]:F2}");
        }
    }
}
