using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

/// <summary>A body's settings changed while it is already simulated take effect from the next step.</summary>
public class LateSettingTests
{
    public enum Setting
    {
        Untouched,
        GravityOff,
        GravityDoubled,
        MadeStatic,
        MadeKinematic,
        Disabled,
    }

    /// <summary>How far the ball drops in the half second after the change, as a share of a plain fall.</summary>
    public static TheoryData<Setting, double, double> Drops() => new()
    {
        { Setting.Untouched, 1.0, 1.0 },
        { Setting.GravityOff, 0.0, 0.0 },
        // Gravity doubled for the rest of the fall: the speed already gained counts once.
        { Setting.GravityDoubled, 1.3, 1.6 },
        { Setting.MadeStatic, 0.0, 0.0 },
        { Setting.MadeKinematic, 0.0, 0.0 },
        { Setting.Disabled, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_falling_body_follows_a_setting_changed_in_flight(Setting setting, double least, double most)
    {
        var (plain, _) = Drop(Setting.Untouched);
        var (drop, speed) = Drop(setting);
        Assert.InRange(drop / plain, least - 0.02, most + 0.02);
        if (setting is Setting.MadeStatic or Setting.MadeKinematic)
        {
            // The simulated body stands still too, not only the object that shows it.
            Assert.Equal(0f, speed, 3);
        }
    }

    [Fact]
    public void A_mass_given_after_the_body_exists_decides_how_hard_it_is_pushed()
    {
        Assert.Equal(1.0, HitSpeed(heavy: false), 0.1);
        Assert.InRange(HitSpeed(heavy: true), 0.0, 0.05);
    }

    [Fact]
    public void A_mass_set_back_to_zero_returns_to_what_the_density_gives()
    {
        var scene = new Scene();
        var ball = scene.Ball("ball", Vector2.Zero);
        var body = ball.GetComponent<Body2D>()!;
        scene.Frames(1);
        var fromDensity = body.Native!.Mass;
        body.Mass = 40f;
        scene.Frames(1);
        Assert.Equal(40f, body.Native.Mass, 3);
        body.Mass = 0f;
        scene.Frames(1);
        Assert.Equal(fromDensity, body.Native.Mass, 3);
    }

    private static (float Drop, float Speed) Drop(Setting setting)
    {
        var scene = new Scene();
        var ball = scene.Ball("ball", new Vector2(0f, 10f));
        var body = ball.GetComponent<Body2D>()!;
        scene.Frames(10);
        var from = ball.Position.Y;
        switch (setting)
        {
            case Setting.GravityOff:
                body.GravityScale = 0f;
                body.Velocity = Vector2.Zero;
                break;
            case Setting.GravityDoubled:
                body.GravityScale = 2f;
                break;
            case Setting.MadeStatic:
                body.Kind = BodyKind.Static;
                break;
            case Setting.MadeKinematic:
                body.Kind = BodyKind.Kinematic;
                break;
            case Setting.Disabled:
                body.Enabled = false;
                break;
        }
        scene.Frames(30);
        return (from - ball.Position.Y, body.Velocity.Length());
    }

    /// <summary>The speed of a ball at rest after one as heavy as it was made hits it at 2 units a second.</summary>
    private static float HitSpeed(bool heavy)
    {
        var scene = new Scene();
        scene.Physics.Gravity = Vector2.Zero;
        var mover = scene.Ball("mover", new Vector2(-2f, 0f));
        var target = scene.Ball("target", Vector2.Zero);
        scene.Frames(1);
        if (heavy)
        {
            target.GetComponent<Body2D>()!.Mass = 1000f * mover.GetComponent<Body2D>()!.Native!.Mass;
        }
        mover.GetComponent<Body2D>()!.Velocity = new Vector2(2f, 0f);
        scene.Frames(90);
        return target.GetComponent<Body2D>()!.Velocity.X;
    }
}
