/*
 * Drives a thin kinematic wall across a small still circle and requires exactly one touch, for
 * solid and trigger walls and for short and long frames. Each case is repeated in a fresh scene
 * from a range of starting points.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Physics;

/// <summary>A thin wall moved by position at the game's top speed must still meet the player.</summary>
public class FastWallTests
{
    /// <summary>
    /// At 26 units a second the wall covers about 0.43, 2.6 or 8.7 units in a frame of these
    /// lengths. Wall and circle together span only 0.6 units, so in the longer frames a check of
    /// end positions alone could miss the meeting.
    /// </summary>
    public static TheoryData<bool, float> Cases => new()
    {
        { false, 1 / 60f },
        { true, 1 / 60f },
        { false, 0.1f },
        { true, 0.1f },
        { false, 1 / 3f },
        { true, 1 / 3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_thin_wall_at_26_units_a_second_meets_a_small_circle(bool trigger, float frame)
    {
        // Where the wall starts decides where its steps fall; every start must meet the circle.
        for (var start = 6f; start < 7.2f; start += 0.1f)
        {
            MeetsOnce(trigger, frame, start);
        }
    }

    private static void MeetsOnce(bool trigger, float frame, float start)
    {
        var scene = new Scene();
        scene.Physics.Gravity = Vector2.Zero;
        var player = scene.Ball("player", new Vector2(0, 0), radius: 0.25f, gravityScale: 0f);
        var playerProbe = player.AddComponent<ContactProbe>();
        var wall = scene.Box("wall", new Vector2(start, 0), new Vector2(0.1f, 4), BodyKind.Kinematic, trigger);
        var wallProbe = wall.AddComponent<ContactProbe>();
        wall.AddComponent<Mover>().Velocity = new Vector3(-26, 0, 0);
        scene.Step(1 / 60f);

        // Rounded up to cover at least 0.6 seconds, or 15.6 units of travel, enough to carry even
        // the farthest start past x = -5. A frame of 1/3 second needs two steps.
        scene.Frames((int)MathF.Ceiling(0.6f / frame), frame);

        Assert.True(wall.Position.X < -5, $"wall at {wall.Position.X}");
        // Exactly one: zero means the wall passed through unnoticed, and two means one meeting was
        // reported twice.
        Assert.True(playerProbe.Touches == 1, $"{playerProbe.Touches} touches with the wall starting at {start}");
        Assert.Equal(1, wallProbe.Touches);
        Assert.Equal(trigger ? 1 : 0, playerProbe.Overlaps.Count);
    }
}
