/*
 * Checks the stopwatch-like clock on a hand-moved time source, and on a scene whose frames move
 * the time. The clock gets a function that reads the field now, so adding to the field is the
 * passing of time and no test has to sleep. xUnit builds a new instance for each test, so each
 * begins with a fresh clock at 10 seconds.
 */
namespace Vorlix.Platform.Tests.Timing;

public class ElapsedClockTests
{
    /// <summary>
    /// Starting away from zero shows that the clock measures from its start and does not return the
    /// source's own time.
    /// </summary>
    private double now = 10.0;
    private readonly ElapsedClock clock;

    public ElapsedClockTests() => clock = new ElapsedClock(() => now);

    [Fact]
    public void Reads_whole_milliseconds_rounded_down_while_running()
    {
        clock.Start();
        // 1.9 ms reads as 1. The next addition makes 250 ms, but sums of doubles can land a hair
        // below that, and the result must still be 250 and not 249.
        now += 0.0019;
        Assert.Equal(1, clock.ElapsedMilliseconds);
        now += 0.2481;
        Assert.Equal(250, clock.ElapsedMilliseconds);
        Assert.True(clock.IsRunning);
    }

    [Fact]
    public void Stop_freezes_and_start_continues_from_there()
    {
        clock.Start();
        now += 0.5;
        clock.Stop();
        now += 7;
        Assert.Equal(500, clock.ElapsedMilliseconds);

        clock.Start();
        // The second call must not move the starting point, nor may the 7 s spent stopped be
        // counted: 500 + 250 gives 750.
        clock.Start();
        now += 0.25;
        Assert.Equal(750, clock.ElapsedMilliseconds);
    }

    [Fact]
    public void Reset_zeroes_and_stops_restart_zeroes_and_runs()
    {
        clock.Start();
        now += 1;
        clock.Reset();
        now += 1;
        Assert.Equal(0, clock.ElapsedMilliseconds);
        Assert.False(clock.IsRunning);

        clock.Start();
        now += 1;
        // The second that ran before the call is dropped, leaving 42 ms.
        clock.Restart();
        now += 0.042;
        Assert.Equal(42, clock.ElapsedMilliseconds);
        Assert.True(clock.IsRunning);
    }

    [Fact]
    public void Starting_a_running_clock_or_stopping_a_stopped_one_keeps_its_time()
    {
        clock.Start();
        now += 0.5;
        clock.Start();
        now += 0.25;
        Assert.Equal(750, clock.ElapsedMilliseconds);

        clock.Stop();
        now += 2;
        clock.Stop();
        Assert.Equal(750, clock.ElapsedMilliseconds);
        Assert.False(clock.IsRunning);
    }

    /// <summary>
    /// 0.03f is slightly less than 0.03, so ten frames come to just under 300 ms and plain
    /// truncation would give 299. Frames of 0.7 s exceed the limit on game time per frame, yet the
    /// clock counts them in full: 3 × 700 = 2100.
    /// </summary>
    [Theory]
    [InlineData(0.07f, 10, 700)]
    [InlineData(0.03f, 10, 300)]
    [InlineData(0.7f, 3, 2100)]
    public void A_scene_clock_counts_the_frames_it_is_given(float frame, int frames, long milliseconds)
    {
        var scene = new Scene();
        // Uses up the first frame, whose given length is replaced by one physics step.
        scene.Step(1 / 60f);
        var sceneClock = scene.NewClock();
        sceneClock.Start();
        for (var i = 0; i < frames; i++)
        {
            scene.Step(frame);
        }

        Assert.Equal(milliseconds, sceneClock.ElapsedMilliseconds);
    }
}
