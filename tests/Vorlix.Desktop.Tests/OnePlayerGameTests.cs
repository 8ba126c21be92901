namespace Vorlix.Desktop.Tests;

/// <summary>A one-player game started with real key events: what shows, and the jump.</summary>
public class OnePlayerGameTests
{
    /// <summary>The first obstacle is released 3.9 s after Start; a frame and a snapshot later it must show.</summary>
    private const int FirstObstacleWithinMs = 4_000;

    /// <summary>Player 0's orange coat, bright enough to be the sprite, not the sky or the ground.</summary>
    internal static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 110 and < 225 && p.B < 120;

    /// <summary>Every column kind has a dark ink outline; the sky and sea behind have none this dark.</summary>
    private static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B < 200;

    internal static SpriteState PlayerSprite(GameState s, int n) => s.Player(n) ?? throw new Xunit.Sdk.XunitException($"player {n} is not shown");

    /// <summary>
    /// Presses a key and follows the players for a while: the most each one climbed between two
    /// snapshots. A falling player never climbs by itself (gravity is strong here), a jump climbs at once.
    /// </summary>
    internal static float[] ClimbAfter(GameProcess game, string key, int players = 1) => ClimbAfter(game, () => game.Press(key), players);

    /// <summary>As <see cref="ClimbAfter(GameProcess, string, int)"/>, after any input.</summary>
    internal static float[] ClimbAfter(GameProcess game, Action input, int players = 1)
    {
        var last = game.State();
        input();
        var climb = new float[players];
        var end = Environment.TickCount64 + 400;
        while (Environment.TickCount64 < end)
        {
            Thread.Sleep(20);
            var s = game.State();
            if (s.Frame == last.Frame)
            {
                continue;
            }
            for (var n = 0; n < players; n++)
            {
                climb[n] = Math.Max(climb[n], PlayerSprite(s, n).Y - PlayerSprite(last, n).Y);
            }
            last = s;
        }
        return climb;
    }

    /// <summary>
    /// Share of orange in the strip of the view that player 0 flies along: it falls too fast for a
    /// snapshot and a screenshot to agree on its height, but not on its x.
    /// </summary>
    internal static double OrangeAlongPlayer0(Screenshot shot, GameState s, float bottom)
    {
        var p = PlayerSprite(s, 0);
        return shot.CanvasShare(s, p.CanvasX - (p.CanvasW / 2), 100, p.CanvasW, bottom - 100, Orange);
    }

    [SkippableFact]
    public void Enter_starts_a_game_that_shows_player_0_then_an_obstacle_in_time_and_Space_and_W_jump()
    {
        using var game = GameProcess.Start();
        game.WaitFrames(10);
        game.Press("Return");
        var pressed = Environment.TickCount64;
        var playing = game.WaitFor(s => s.Playing && s.Player(0) is not null, 3_000);
        Assert.True(playing.Playing, "Enter should start a game");
        var shot = game.Screenshot();
        var orange = OrangeAlongPlayer0(shot, playing, playing.CanvasHeight - 100);
        Assert.True(orange > 0.005, $"player 0 should be drawn along canvas x {PlayerSprite(playing, 0).CanvasX:F0} (orange share {orange:F4})");

        // Jumps right after the start kick, before the first obstacle could be in the way.
        Thread.Sleep(300);
        foreach (var key in new[] { "space", "w", "space" })
        {
            var climb = ClimbAfter(game, key)[0];
            Assert.True(climb > 0.1f, $"{key} should make player 0 jump; it climbed {climb:F2} units");
        }

        var seen = game.WaitFor(s => s.AnyObstacle, FirstObstacleWithinMs + 1_000);
        var afterMs = Environment.TickCount64 - pressed;
        Assert.True(seen.AnyObstacle && afterMs <= FirstObstacleWithinMs, $"the first obstacle showed {afterMs} ms after Enter");
        var columns = game.Screenshot();
        var column = seen.Sprites.First(s => s.Sprite.StartsWith("obstacle", StringComparison.Ordinal) && s.Name == "Lower");
        // Its leading edge is already inside the right edge of the view: the part on the canvas shows ink.
        var left = column.CanvasX - (column.CanvasW / 2);
        Assert.True(left < seen.CanvasWidth, $"the first obstacle should start inside the view, its left edge is at {left:F0}");
        var share = columns.CanvasShare(seen, left - 4, 400, column.CanvasW + 8, 700, Ink);
        Assert.True(share > 0.01, $"the obstacle at canvas x {left:F0} should be drawn (dark share {share:F3})");
    }
}
