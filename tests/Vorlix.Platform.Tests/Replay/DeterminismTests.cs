/*
 * Covers three things a repeatable run rests on: when a newly activated object gets its first
 * tick, whether starting over wipes out the effects of earlier frames, and how input is queued and
 * restored. The first two run whole scenes, the last drives InputState directly.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Replay;

/// <summary>What the engine does so that the same frames reach the same state, whatever came before.</summary>
public class DeterminismTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_activated_during_the_ticks_first_ticks_on_the_next_frame_new_or_reused(bool reused)
    {
        var scene = new Scene();
        var journal = new List<string>();
        // The member comes after the one that activates it, so the same tick pass would reach it.
        var trigger = scene.CreateObject("trigger").AddRecorder(journal);
        var member = scene.CreateObject("member");
        member.AddRecorder(journal);
        scene.Start();
        if (reused)
        {
            // A member that ticked before, as a pool's reused copy has.
            scene.Step(1 / 60f);
        }
        // The member is inactive before the step, so its return happens inside the tick pass, from
        // the trigger's OnTick.
        member.SetActive(false);
        // This is frame 1 for a new member and frame 2 for a reused one; the tick is expected one
        // frame later in both.
        var activateAt = scene.Time.FrameCount + 1;
        trigger.OnTick = t =>
        {
            if (t.Scene.Time.FrameCount == activateAt)
            {
                member.SetActive(true);
            }
        };
        journal.Clear();
        scene.Step(1 / 60f);
        // The first step holds the activation, the second the expected tick. A tick in both would
        // give two lines.
        scene.Step(1 / 60f);
        var ticks = journal.Where(l => l.StartsWith("member:tick", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"member:tick@{activateAt + 1}"], ticks);
    }

    [Fact]
    public void Starting_over_makes_the_physics_and_the_random_numbers_of_a_long_run_those_of_a_fresh_one()
    {
        // The two runs differ only in the number of frames before StartOver, so anything those
        // frames leave behind shows in the result.
        static (Vector3, float) Run(Scene scene, int before)
        {
            var ball = scene.Objects.First(o => o.Name == "ball");
            scene.Frames(before, 1 / 47f);
            scene.StartOver(11);
            // Place and speed are set by hand after starting over, so both runs launch the ball
            // alike.
            ball.Position = new Vector3(0f, 3f, 0f);
            ball.GetComponent<Body2D>()!.Velocity = new Vector2(0.7f, 2f);
            scene.Frames(90, 1 / 53f);
            return (ball.Position, scene.Random.Range(0f, 1f));
        }

        static Scene Made()
        {
            var scene = new Scene();
            scene.Ball("ball", new Vector2(0f, 3f));
            scene.Box("floor", new Vector2(0f, -1f), new Vector2(20f, 1f), BodyKind.Static);
            scene.Start();
            return scene;
        }

        // The tuples are compared exactly, without a tolerance; the smallest drift fails.
        Assert.Equal(Run(Made(), 1), Run(Made(), 317));
    }

    [Fact]
    public void Posted_events_arrive_first_in_the_next_frame_and_held_input_is_restored_without_events()
    {
        var input = new InputState();
        input.SetTapKey(Key.Space);
        // A posted event waits for BeginFrame, so it comes ahead of the W pressed during that
        // frame.
        input.Post(new InputEvent(InputEventKind.PointerDown, Key.None, new Vector2(5, 6)));
        Assert.Empty(input.Events);
        input.BeginFrame();
        input.KeyDown(Key.W);
        Assert.Equal([InputEventKind.PointerDown, InputEventKind.KeyDown], input.Events.Select(e => e.Kind));
        Assert.True(input.PointerWentDown);

        var (keys, pointer) = input.Held();
        var copy = new InputState();
        copy.Hold(keys, pointer);
        Assert.Empty(copy.Events);
        Assert.True(copy.GetKey(Key.W) && copy.PointerHeld);
        // W is already held through Hold, so pressing it again is no new event.
        copy.KeyDown(Key.W);
        Assert.Empty(copy.Events);
    }
}
