/*
 * Checks the effect of Physics.ActiveArea, here a square from -10 to 10 on both axes. A kinematic
 * body outside it causes no overlaps until it is moved back in, while a dynamic body goes on
 * falling beyond the edge.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

/// <summary>Bodies moved by position leave the simulation outside its area and rejoin when they come back.</summary>
public class ActiveAreaTests
{
    [Fact]
    public void A_kinematic_body_outside_the_area_meets_nothing_until_it_returns()
    {
        var scene = new Scene();
        scene.Physics.ActiveArea = (new Vector2(-10, -10), new Vector2(10, 10));
        var ball = scene.Ball("ball", new Vector2(20, 0), gravityScale: 0f);
        var probe = ball.AddComponent<ContactProbe>();
        // Placed right on top of the ball at x = 20, so only the area can explain why no overlap
        // is reported.
        var wall = scene.Box("wall", new Vector2(20, 0), new Vector2(1, 4), BodyKind.Kinematic, trigger: true);
        scene.Frames(10);
        Assert.Empty(probe.Overlaps);

        wall.Position = new Vector3(0, 0, 0);
        ball.Position = new Vector3(0, 0, 0);
        scene.Frames(2);
        Assert.Single(probe.Overlaps);
    }

    [Fact]
    public void Dynamic_bodies_simulate_wherever_they_are()
    {
        var scene = new Scene();
        scene.Physics.ActiveArea = (new Vector2(-10, -10), new Vector2(10, 10));
        var ball = scene.Ball("ball", new Vector2(50, 0));
        scene.Frames(30);
        // Thirty frames are half a second, in which free fall covers about 1.2 units, well past
        // the 0.5 asked for.
        Assert.True(ball.Position.Y < -0.5f);
    }
}
