/*
 * Checks when methods asked for by name through Invoke run, and how failures surface. The
 * constructor starts the scene without stepping it, so a test's first Step is frame 1. Recorder
 * writes what happens to the journal with the frame number, and the order of the lines proves the
 * order of the calls.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Routines;

public class DelayedCallTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];
    private readonly Recorder owner;

    public DelayedCallTests()
    {
        owner = scene.CreateObject("o").AddRecorder(journal);
        scene.Start();
    }

    [Fact]
    public void A_call_without_delay_asked_before_the_first_frame_runs_in_it_after_the_asking_call()
    {
        // The journal is not cleared here, so the expected list begins with the lines from the
        // constructor.
        owner.Invoke(nameof(Recorder.Ping), 0f);
        journal.Add("asked");
        scene.Step(1 / 60f);

        Assert.Equal(["o:created", "o:enabled", "asked", "o:first@1", "o:tick@1", "o:ping@1"], journal);
    }

    [Fact]
    public void A_call_without_delay_asked_in_a_tick_runs_after_the_tick_returns_in_the_same_frame()
    {
        scene.Step(1 / 60f);
        owner.OnTick = r =>
        {
            r.Invoke(nameof(Recorder.Ping), 0f);
            // This line lands before the ping, which shows that Invoke queues the call instead of
            // running it on the spot.
            journal.Add("tick returns");
            // Without this the next tick would ask again.
            r.OnTick = null;
        };
        journal.Clear();
        scene.Step(1 / 60f);

        Assert.Equal(["o:tick@2", "tick returns", "o:ping@2"], journal);
    }

    [Theory]
    [InlineData(0.07f, 0.3f, 5)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1 / 60f, 0.5f, 30)]
    public void A_delayed_call_runs_on_the_first_frame_at_or_after_its_time(float frame, float delay, int framesLater)
    {
        // This step makes the asking frame 1. With frames of 0.07, four give 0.28 and five give
        // 0.35, so a delay of 0.3 runs on frame 6.
        scene.Step(1 / 60f);
        owner.Invoke(nameof(Recorder.Ping), delay);
        journal.Clear();

        // Two frames more than needed are run, to catch a call that repeats.
        for (var i = 1; i <= framesLater + 2; i++)
        {
            scene.Step(frame);
        }

        Assert.Equal([$"o:ping@{1 + framesLater}"], journal.Where(e => e.Contains("ping", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_call_asked_from_a_delayed_call_waits_for_a_later_frame()
    {
        var chain = scene.CreateObject("chain").AddComponent<Chain>();
        scene.Step(1 / 60f);
        chain.Invoke(nameof(Chain.Again), 0f);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        // The second call also has no delay, yet it runs in frame 3, so a chain cannot loop within
        // one frame.
        Assert.Equal([2, 3], chain.Frames);
    }

    [Fact]
    public void An_unknown_name_throws_at_the_call()
    {
        Assert.Throws<MissingMethodException>(() => owner.Invoke("NoSuchMethod", 0f));
        // The name is checked before anything is queued.
        Assert.Equal(0, scene.DelayedCalls.Count);
    }

    [Fact]
    public void A_private_method_runs_and_its_exception_arrives_as_thrown()
    {
        var faulty = scene.CreateObject("faulty").AddComponent<Faulty>();
        scene.Step(1 / 60f);
        faulty.Invoke("Fail", 0f);

        // The exception comes out of Step with its own type, not wrapped in a
        // TargetInvocationException.
        var thrown = Assert.Throws<InvalidOperationException>(() => scene.Step(1 / 60f));
        Assert.Equal("fails on purpose", thrown.Message);
    }

    private sealed class Faulty : Behaviour
    {
        private void Fail() => throw new InvalidOperationException("fails on purpose");
    }

    private sealed class Chain : Behaviour
    {
        public List<int> Frames { get; } = [];

        public void Again()
        {
            Frames.Add(Time.FrameCount);
            if (Frames.Count < 2)
            {
                Invoke(nameof(Again), 0f);
            }
        }
    }
}
