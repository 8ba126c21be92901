/*
 * Plays each kind of change on a ball that overlaps a trigger zone or rests on solid ground, and
 * counts what the contact probes on both sides hear. The test method builds the scene, runs 60
 * frames so the first touch is over and done with, clears both probes, lets Apply make the change,
 * and runs 30 more frames before comparing. Cases gives the expected counts for each change and
 * stage. Some changes run frames of their own inside Apply, and what is heard in them counts too,
 * because the probes are cleared before it.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

/// <summary>
/// What changing a shape does to the touches it is in: a pair that goes on touching is never
/// announced again, a pair that the change parts or brings together ends or begins once.
/// </summary>
public class ShapeChangeTests
{
    /// <summary>
    /// Each value but None has its case in Apply. The switch there has no default, so a value added
    /// here without a case would be tested as if nothing had changed.
    /// </summary>
    public enum Change
    {
        None,
        MovedAway,
        ScaledUp,
        ScaledDown,
        ScaledUpIntoReach,
        ScaledDownOutOfReach,
        DeactivatedAndBackBetweenSteps,
        DeactivatedForAFrame,
        BodyDisabledAndBackBetweenSteps,
        BodyDisabledForAFrame,
        DeactivatedWhileOthersComeAndGo,
        BodyDisabledWhileOthersComeAndGo,
        OtherBodyChangesKind,
        ColliderRemade,
        GravityChangedAndBack,
    }

    /// <summary>What the still side and the changed side hear after the change.</summary>
    public sealed record Heard(int Begins, int Ends, int BallBegins, int BallEnds);

    private static readonly Heard Nothing = new(0, 0, 0, 0);
    private static readonly Heard OneEnd = new(0, 1, 0, 1);
    private static readonly Heard OneBegin = new(1, 0, 1, 0);
    /// <summary>
    /// For a body switched off while its object stays active: the ball's probe still hears, so both
    /// sides count one end and one beginning.
    /// </summary>
    private static readonly Heard EndThenBegin = new(1, 1, 1, 1);

    /// <summary>
    /// The bool picks the stage: true for the trigger zone, false for the solid ground. Shrinking
    /// is listed for the zone only, since a ball resting on the ground would have its underside
    /// lifted from 0 to 0.25 and lose the touch. GravityChangedAndBack is listed for the ground
    /// only, since the zone's scene has no gravity to change.
    /// </summary>
    public static TheoryData<Change, bool, Heard> Cases() => new()
    {
        { Change.None, true, Nothing },
        { Change.None, false, Nothing },
        { Change.MovedAway, true, OneEnd },
        { Change.MovedAway, false, OneEnd },
        { Change.ScaledUp, true, Nothing },
        { Change.ScaledUp, false, Nothing },
        { Change.ScaledDown, true, Nothing },
        { Change.ScaledUpIntoReach, true, OneBegin },
        { Change.ScaledDownOutOfReach, true, OneEnd },
        { Change.DeactivatedAndBackBetweenSteps, true, Nothing },
        { Change.DeactivatedAndBackBetweenSteps, false, Nothing },
        // An inactive object hears nothing: the ball misses its own end, and hears the new beginning.
        { Change.DeactivatedForAFrame, true, new Heard(1, 1, 1, 0) },
        { Change.DeactivatedForAFrame, false, new Heard(1, 1, 1, 0) },
        { Change.BodyDisabledAndBackBetweenSteps, true, Nothing },
        { Change.BodyDisabledAndBackBetweenSteps, false, Nothing },
        { Change.BodyDisabledForAFrame, true, EndThenBegin },
        { Change.BodyDisabledForAFrame, false, EndThenBegin },
        // Away for longer, while other objects join and leave the simulation and it is worked out again.
        { Change.DeactivatedWhileOthersComeAndGo, true, new Heard(1, 1, 1, 0) },
        { Change.DeactivatedWhileOthersComeAndGo, false, new Heard(1, 1, 1, 0) },
        { Change.BodyDisabledWhileOthersComeAndGo, true, EndThenBegin },
        { Change.BodyDisabledWhileOthersComeAndGo, false, EndThenBegin },
        { Change.OtherBodyChangesKind, true, Nothing },
        { Change.OtherBodyChangesKind, false, Nothing },
        { Change.ColliderRemade, true, Nothing },
        { Change.ColliderRemade, false, Nothing },
        { Change.GravityChangedAndBack, false, Nothing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_of_shape_is_heard_as_what_it_does_to_the_touch(Change change, bool trigger, Heard expected)
    {
        var scene = new Scene();
        // A trigger zone with the ball floating in it, or the ground with the ball resting on it.
        var ballAt = change switch
        {
            Change.ScaledUpIntoReach => new Vector2(1.8f, 0f),
            Change.ScaledDownOutOfReach => new Vector2(1.3f, 0f),
            _ => trigger ? Vector2.Zero : new Vector2(0f, 0.5f),
        };
        if (trigger)
        {
            scene.Physics.Gravity = Vector2.Zero;
        }
        var still = trigger
            ? scene.Box("zone", Vector2.Zero, new Vector2(2f, 2f), BodyKind.Static, trigger: true)
            : scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), BodyKind.Static);
        // Both probes are added before the first frame, so the opening touch is counted and can be
        // checked below.
        var stillProbe = still.AddComponent<ContactProbe>();
        var ball = scene.Ball("ball", ballAt, radius: 0.5f, gravityScale: trigger ? 0f : 1f);
        var ballProbe = ball.AddComponent<ContactProbe>();
        var body = ball.GetComponent<Body2D>()!;
        scene.Frames(60);
        // Only this case starts apart. In the others the opening touch must have been announced
        // once and not have ended, or the counts after the change would say nothing.
        var touching = change != Change.ScaledUpIntoReach;
        Assert.Equal(touching ? 1 : 0, stillProbe.Touches);
        Assert.Equal(0, stillProbe.Ends);
        stillProbe.Forget();
        ballProbe.Forget();

        Apply(scene, change, ball, body, still);
        scene.Frames(30);

        Assert.Equal(expected, new Heard(stillProbe.Touches, stillProbe.Ends, ballProbe.Touches, ballProbe.Ends));
        // Contacts[^1] is the latest touch heard, the one begun after the change. A circle on a
        // flat edge meets it at a single point.
        if (expected.Begins > 0 && !trigger)
        {
            // A solid touch that begins again still says where.
            Assert.Equal(1, stillProbe.Contacts[^1].PointCount);
        }
    }

    private static void Apply(Scene scene, Change change, SceneObject ball, Body2D body, SceneObject still)
    {
        // None matches no case: the frames that follow then show that a settled touch stays
        // silent.
        switch (change)
        {
            case Change.MovedAway:
                ball.Position = new Vector3(0f, 20f, 0f);
                // Without gravity or speed the ball stays at y = 20, so the move alone decides
                // what is heard.
                body.GravityScale = 0f;
                body.Velocity = Vector2.Zero;
                break;
            case Change.ScaledUp:
            case Change.ScaledUpIntoReach:
                // The radius grows from 0.5 to 1. With the ball at x = 1.8 its near edge goes from
                // 1.3 to 0.8, past the zone's edge at x = 1.
                ball.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case Change.ScaledDown:
            case Change.ScaledDownOutOfReach:
                // The radius shrinks to 0.25. With the ball at x = 1.3 its near edge goes from 0.8
                // to 1.05, just outside the zone; a ball at the centre stays inside.
                ball.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                break;
            case Change.DeactivatedAndBackBetweenSteps:
                // No frame runs between the two calls, so no step happens without the ball and the
                // touch must go on unannounced.
                ball.SetActive(false);
                ball.SetActive(true);
                break;
            case Change.DeactivatedForAFrame:
                ball.SetActive(false);
                // This frame steps the simulation without the ball, which is what makes the touch
                // end and later begin anew.
                scene.Frames(1);
                ball.SetActive(true);
                break;
            case Change.BodyDisabledAndBackBetweenSteps:
                body.Enabled = false;
                body.Enabled = true;
                break;
            case Change.BodyDisabledForAFrame:
                body.Enabled = false;
                scene.Frames(1);
                body.Enabled = true;
                break;
            case Change.DeactivatedWhileOthersComeAndGo:
                ball.SetActive(false);
                OthersComeAndGo(scene);
                ball.SetActive(true);
                break;
            case Change.BodyDisabledWhileOthersComeAndGo:
                body.Enabled = false;
                OthersComeAndGo(scene);
                body.Enabled = true;
                break;
            case Change.OtherBodyChangesKind:
                still.GetComponent<Body2D>()!.Kind = BodyKind.Kinematic;
                break;
            case Change.ColliderRemade:
                var collider = ball.GetComponent<Collider2D>()!;
                // Flipped twice with no frame between, so the flag is back at its first value when
                // the next step runs.
                collider.IsTrigger = !collider.IsTrigger;
                collider.IsTrigger = !collider.IsTrigger;
                break;
            case Change.GravityChangedAndBack:
                // The ball is already at rest, so a frame without gravity leaves it where it is
                // and the touch holds.
                body.GravityScale = 0f;
                scene.Frames(1);
                body.GravityScale = 1f;
                break;
        }
    }

    /// <summary>
    /// Runs ten frames while the changed ball is out: one alone, then three each with another ball
    /// present, inactive, and active again but with its body disabled. That ball floats at (8, 8),
    /// clear of both stages, so it adds no touches to the probes.
    /// </summary>
    private static void OthersComeAndGo(Scene scene)
    {
        scene.Frames(1);
        var other = scene.Ball("other", new Vector2(8f, 8f), radius: 0.5f, gravityScale: 0f);
        scene.Frames(3);
        other.SetActive(false);
        scene.Frames(3);
        other.GetComponent<Body2D>()!.Enabled = false;
        other.SetActive(true);
        scene.Frames(3);
    }
}
