/*
 * Checks how the scene turns the frame lengths it is given into game time. The first frame, stalls
 * and invalid lengths each follow their own rule, and the smoothed value follows the ordinary
 * frames. Most tests therefore step once before measuring, so that the rule for the first frame
 * does not hide the one under test.
 */
namespace Vorlix.Platform.Tests.Timing;

public class FrameTimeTests
{
    private readonly Scene scene = new();

    private FrameTime Time => scene.Time;

    [Fact]
    public void The_first_frame_counts_as_one_physics_step_however_long_start_up_took()
    {
        scene.Step(0.124f);

        Assert.Equal(PhysicsWorld.FixedStepSeconds, Time.DeltaTime);
        Assert.Equal(PhysicsWorld.FixedStepSeconds, Time.RunningTime, 6);
        Assert.Equal(1, scene.Physics.StepCount);
    }

    /// <summary>
    /// A stall moves the game by at most a third of a second, so nothing is flung; the running
    /// time, which the elapsed clock reads, keeps the whole stall because it measures the
    /// player's time, not the game's.
    /// </summary>
    [Fact]
    public void A_stall_counts_as_at_most_a_third_of_a_second_of_game_time_but_in_full_on_the_clock()
    {
        scene.Step(1 / 60f);
        var clock = scene.NewClock();
        clock.Start();
        // Taken before the stall, so the difference is the stall's share alone: 2 s given, a third
        // of a second of game time, 2000 ms on the clock.
        var before = Time.FrameStartTime;

        scene.Step(2f);

        Assert.Equal(FrameTime.MaximumDeltaSeconds, Time.DeltaTime);
        Assert.Equal(1 / 3.0, Time.FrameStartTime - before, 6);
        Assert.Equal(2000, clock.ElapsedMilliseconds);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void Smoothed_frame_time_equals_the_frame_time_when_frames_are_even(float frame)
    {
        // Counts as the first frame, so its 0.1 is not used. The check passes right after the next
        // step, which means this frame leaves no trace in the smoothed value. The comparison is
        // exact, so averaging equal lengths may add no rounding.
        scene.Step(0.1f);
        for (var i = 0; i < 5; i++)
        {
            scene.Step(frame);
            Assert.Equal(frame, Time.SmoothDeltaTime);
        }
    }

    [Fact]
    public void Smoothed_frame_time_follows_a_change_gradually()
    {
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        scene.Step(0.1f);

        // The margin of 0.001 at both ends rules out a value that ignored the long frame and one
        // that jumped straight to it.
        Assert.InRange(Time.SmoothDeltaTime, 1 / 60f + 0.001f, 0.1f - 0.001f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_nonsense_frame_length_counts_as_no_time(float bad)
    {
        scene.Step(1 / 60f);
        var before = Time.RunningTime;

        scene.Step(bad);

        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(before, Time.RunningTime);
        // The frame itself still counts, only its time is zero. A NaN added to the running time
        // would have spoiled it for good.
        Assert.Equal(2, Time.FrameCount);
    }
}
