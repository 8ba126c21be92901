using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vorlix.Platform.Tests.Physics;

/// <summary>
/// The Aether every build runs is the copy without its step profiling (src/Aether): a step reads
/// no clock, so its timings stay zero, and it still simulates.
/// </summary>
public class QuietAetherTests
{
    [Fact]
    public void A_world_steps_without_timing_itself()
    {
        var world = new World(new AVec(0f, -9.81f));
        var ball = world.CreateCircle(0.5f, 1f, new AVec(0f, 10f), BodyType.Dynamic);
        world.CreateRectangle(20f, 1f, 1f, AVec.Zero, 0f, BodyType.Static);
        var timed = new List<TimeSpan>();
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            timed.Add(world.UpdateTime + world.ContactsUpdateTime + world.SolveUpdateTime + world.ContinuousPhysicsTime + world.Island.JointUpdateTime);
        }
        Assert.All(timed, t => Assert.Equal(TimeSpan.Zero, t));
        Assert.InRange(ball.Position.Y, 0.5f, 1.5f);
    }
}
