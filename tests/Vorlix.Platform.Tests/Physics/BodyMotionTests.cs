using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

public class BodyMotionTests
{
    private readonly Scene scene = new();

    [Fact]
    public void A_body_falls_as_gravity_says()
    {
        var ball = scene.Ball("ball", new Vector2(0, 10));
        scene.Frames(60);

        // One second of free fall: y = y0 - g t^2 / 2, within what a 60 Hz integrator gains.
        var expected = 10 - (9.81 * 0.5);
        Assert.Equal(expected, ball.Position.Y, 0.1);
        Assert.Equal(-9.81, ball.GetComponent<Body2D>()!.Velocity.Y, 0.2);
    }

    [Fact]
    public void A_body_with_no_gravity_scale_floats_and_one_with_double_falls_twice_as_far()
    {
        var floating = scene.Ball("floating", new Vector2(0, 10), gravityScale: 0f);
        var heavy = scene.Ball("heavy", new Vector2(5, 10), gravityScale: 2f);
        var plain = scene.Ball("plain", new Vector2(10, 10));
        scene.Frames(30);

        Assert.Equal(10f, floating.Position.Y, 4);
        Assert.Equal(2 * (10 - plain.Position.Y), 10 - heavy.Position.Y, 0.05);
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_resting_circle()
    {
        scene.Physics.Gravity = Vector2.Zero;
        var ball = scene.Ball("ball", new Vector2(2, 0));
        var pusher = scene.Box("pusher", Vector2.Zero, Vector2.One, BodyKind.Kinematic);
        pusher.AddComponent<Mover>().Velocity = new Vector3(3, 0, 0);
        scene.Frames(60);

        // The pusher's front is at x = 3.5 after a second; the ball sits in front of it.
        Assert.Equal(3.0f, pusher.Position.X, 2);
        Assert.True(ball.Position.X >= 3.5f + 0.5f - 0.05f, $"ball at {ball.Position.X}");
        Assert.Equal(0f, ball.Position.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_when_the_object_is_placed_far_away()
    {
        scene.Physics.Gravity = Vector2.Zero;
        var between = scene.Ball("between", new Vector2(6, 0), gravityScale: 0f);
        var probe = between.AddComponent<ContactProbe>();
        var atTarget = scene.Ball("target", new Vector2(12, 0), gravityScale: 0f);
        var targetProbe = atTarget.AddComponent<ContactProbe>();
        var column = scene.Box("column", Vector2.Zero, Vector2.One, BodyKind.Kinematic);
        scene.Frames(2);

        // Recycling a column: it jumps past the ball in one frame and lands on the other one.
        column.Position = new Vector3(12, 0, 0);
        scene.Frames(10);

        Assert.Equal(0, probe.Touches);
        Assert.Equal(1, targetProbe.Touches);
    }
}
