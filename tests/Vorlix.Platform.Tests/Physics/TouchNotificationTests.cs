/*
 * Checks what objects are told when their colliders meet: solid contacts with points and normals,
 * trigger overlaps with begin and end, and who is told when the collider sits on a child. Probes
 * or a recorder are attached before the frames run, then their lists are compared with what the
 * layout must produce. Positions are chosen so that edges can be worked out by hand, and tests
 * that need a floating ball switch gravity off before the first frame.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

public class TouchNotificationTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no body or gravity setting carries over.
    /// </summary>
    private readonly Scene scene = new();

    [Fact]
    public void A_landing_reaches_both_objects_once_with_points_on_the_touching_edge()
    {
        // Ground's top edge is y = 0; the ball lands at x = 1.5.
        var ground = scene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundProbe = ground.AddComponent<ContactProbe>();
        var ball = scene.Ball("ball", new Vector2(1.5f, 2), radius: 0.5f);
        var ballProbe = ball.AddComponent<ContactProbe>();
        scene.Frames(120);

        // Single also fails on a second entry, so a landing announced again while the ball rests
        // would be caught.
        var seenByBall = Assert.Single(ballProbe.Contacts);
        var seenByGround = Assert.Single(groundProbe.Contacts);
        Assert.Empty(ballProbe.Overlaps);
        Assert.Same(ground, seenByBall.OtherObject);
        Assert.Same(ball, seenByGround.OtherObject);
        // A circle on a flat edge touches at one point, which makes 0 the only valid index and 1
        // out of range.
        Assert.Equal(1, seenByBall.PointCount);
        var point = seenByBall.GetPoint(0);
        Assert.Equal(1.5f, point.X, 0.02f);
        Assert.Equal(0f, point.Y, 0.02f);
        Assert.Equal(point, seenByGround.GetPoint(0));
        // The normal points from the object that hears it towards the other: down for the ball, up
        // for the ground.
        Assert.Equal(-1f, seenByBall.Normal.Y, 0.01f);
        Assert.Equal(1f, seenByGround.Normal.Y, 0.01f);
        Assert.Throws<ArgumentOutOfRangeException>(() => seenByBall.GetPoint(1));
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void Passing_through_a_trigger_reaches_both_objects_once_and_does_not_stop_the_ball()
    {
        var zone = scene.Box("zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = scene.Ball("ball", new Vector2(0, 3));
        var ballProbe = ball.AddComponent<ContactProbe>();
        scene.Frames(90);

        // A trigger meeting is listed under Overlaps as the other collider, whereas a solid one
        // goes to Contacts.
        Assert.Same(zone.GetComponent<Collider2D>(), Assert.Single(ballProbe.Overlaps));
        Assert.Same(ball.GetComponent<Collider2D>(), Assert.Single(zoneProbe.Overlaps));
        Assert.Empty(ballProbe.Contacts);
        Assert.True(ball.Position.Y < -3, $"ball at {ball.Position.Y}");
    }

    [Fact]
    public void Leaving_one_trigger_for_the_next_in_one_step_is_heard_as_an_end_then_a_beginning_before_the_tick()
    {
        scene.Physics.Gravity = Vector2.Zero;
        var journal = new List<string>();
        // A covers x -1 to 0 and B covers 0.05 to 1.05. The ball goes from -0.3 in steps of 0.1:
        // at 0.0 its radius of 0.01 still touches A, at 0.1 it is in B.
        scene.Box("A", new Vector2(-0.5f, 0f), new Vector2(1f, 1f), trigger: true);
        scene.Box("B", new Vector2(0.55f, 0f), new Vector2(1f, 1f), trigger: true);
        var ball = scene.Ball("ball", new Vector2(-0.3f, 0f), radius: 0.01f, gravityScale: 0f);
        ball.AddRecorder(journal);
        scene.Frames(2);
        // The overlap with A must exist before the journal is cleared, or there would be no end to
        // hear.
        Assert.Contains("ball:overlap A", journal);
        journal.Clear();

        // 0.1 a step: from inside A to inside B without a step in the gap between them.
        ball.GetComponent<Body2D>()!.Velocity = new Vector2(6f, 0f);
        scene.Frames(6);

        var ended = journal.IndexOf("ball:overlap ended A");
        Assert.True(ended >= 0, string.Join(", ", journal));
        // Neighbouring journal entries are compared, so anything slipping in between the end, the
        // beginning and the tick fails.
        Assert.Equal("ball:overlap B", journal[ended + 1]);
        Assert.StartsWith("ball:tick@", journal[ended + 2], StringComparison.Ordinal);
        Assert.Equal(["ball:overlap ended A", "ball:overlap B"], journal.Where(e => e.Contains("overlap", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_body_object()
    {
        var player = scene.CreateObject("player");
        player.Position = new Vector3(0, 3, 0);
        player.AddComponent<Body2D>();
        var bodyProbe = player.AddComponent<ContactProbe>();
        var feet = scene.CreateObject("feet", player);
        feet.LocalPosition = new Vector3(0, -1, 0);
        // The collider is on the child and the Body2D on its parent, so one landing has to reach
        // the probes of both.
        feet.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var feetProbe = feet.AddComponent<ContactProbe>();
        scene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        scene.Frames(120);

        Assert.Single(bodyProbe.Contacts);
        Assert.Single(feetProbe.Contacts);
        // The feet hang 1 below the player and reach 0.25 further, so the player rests at 1.25
        // above the ground's top at 0.
        Assert.Equal(1.25f, player.Position.Y, 0.02f);
    }

    [Fact]
    public void A_deactivated_object_stops_reporting_and_reports_again_when_back()
    {
        scene.Physics.Gravity = Vector2.Zero;
        var zone = scene.Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = scene.Ball("ball", new Vector2(-3, 0), radius: 0.25f, gravityScale: 0f);
        ball.GetComponent<Body2D>()!.Velocity = new Vector2(3, 0);
        scene.Frames(2);
        ball.SetActive(false);
        // The ball is put in the middle of the zone while inactive, where an active one would
        // overlap at once.
        ball.Position = new Vector3(0, 0, 0);
        scene.Frames(30);
        Assert.Empty(zoneProbe.Overlaps);

        ball.SetActive(true);
        scene.Frames(2);
        Assert.Single(zoneProbe.Overlaps);
    }

    [Fact]
    public void Scaling_an_object_rebuilds_its_collider_at_the_new_size()
    {
        scene.Physics.Gravity = Vector2.Zero;
        var zone = scene.Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        scene.Ball("ball", new Vector2(1.5f, 0), radius: 0.25f, gravityScale: 0f);
        scene.Frames(5);
        Assert.Empty(zoneProbe.Overlaps);

        // The zone's half width grows from 0.5 to 2, past the ball's near edge at 1.5 - 0.25 =
        // 1.25.
        zone.LocalScale = new Vector3(4, 4, 1);
        scene.Frames(2);

        Assert.Single(zoneProbe.Overlaps);
    }
}
