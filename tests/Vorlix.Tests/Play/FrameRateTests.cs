/*
 * Plays one scripted game per frame rate and compares obstacle releases, jump height and obstacle
 * travel with values worked out from the speeds alone. The player is launched by hand and then
 * pinned at its highest point, so that one run can measure both the jump and the obstacles.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The same game at 30, 60 and 144 frames per second.</summary>
public class FrameRateTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Releases_jumps_and_movement_do_not_depend_on_the_frame_rate(int fps)
    {
        var frame = 1f / fps;
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.btnStart();
        var pressed = game.Host.Now;
        game.Run(0.35, frame);
        var releases = new List<double>();
        var seen = new HashSet<SceneObject>();
        var apex = float.MinValue;
        var body = game.P0.GetComponent<Body2D>()!;
        Game.Hover(game.P0, 0f);
        // Launched from height 0, which lets the apex be compared directly with the rise.
        game.P0.GetComponent<Body2D>()!.Velocity = new Vector2(0f, Util.fPlayerUpSpeed);
        while (game.Host.Now - pressed < 11.0)
        {
            game.Step(frame);
            apex = Math.Max(apex, game.P0.Position.Y);
            if (body.Velocity.Y < -1f)
            {
                // Held at the top of its jump from then on, out of the obstacles' way.
                game.P0.Position = new Vector3(-2f, apex, 0f);
                body.Velocity = Vector2.Zero;
            }
            // Add returns true only for an object not met before, so each obstacle gives one
            // release time.
            foreach (var o in game.ActiveObstacles().Where(seen.Add))
            {
                releases.Add(game.Host.Now - pressed);
            }
        }
        Assert.Equal(3, releases.Count);
        for (var i = 0; i < releases.Count; i++)
        {
            // The timer may overshoot by up to a frame per release: at 30 fps the third falls
            // between 10.8 and 10.9 s.
            Assert.InRange(releases[i], ((i + 1) * 3.6) - 1e-6, ((i + 1) * (3.6 + frame)) + 1e-6);
        }
        // One jump rises v^2 / 2g whatever the frame rate.
        var rise = Util.fPlayerUpSpeed * Util.fPlayerUpSpeed / (2f * Layout.GravityUnitsPerSecond2);
        Assert.Equal(rise, apex, 0.08f);
        var first = game.ActiveObstacles().OrderBy(o => o.Position.X).First();
        var travelled = 11f - first.Position.X;
        var expected = (float)(game.Host.Now - pressed - releases[0]) * Util.fPipe_MoveSpeed;
        Assert.Equal(expected, travelled, 0.15f);
    }
}
