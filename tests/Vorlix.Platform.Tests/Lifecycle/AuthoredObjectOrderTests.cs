/*
 * Pins the order in which authored objects hear their hooks, by comparing a journal shared by all
 * the recorders of a test. Creation and enabling happen at Start or on activation, and the first
 * frame and ticks follow in later steps. xUnit builds a new instance for each test, so the scene
 * and journal start out empty.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Lifecycle;

public class AuthoredObjectOrderTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];

    [Fact]
    public void Authored_objects_are_created_at_start_then_get_first_frame_then_tick_in_creation_order()
    {
        scene.CreateObject("a").AddRecorder(journal);
        scene.CreateObject("b").AddRecorder(journal);
        Assert.Empty(journal);

        scene.Start();
        Assert.Equal(["a:created", "a:enabled", "b:created", "b:enabled"], journal);

        journal.Clear();
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        // Within a frame, first-frame hooks run for all waiting objects before any object ticks,
        // so "b:first@1" comes before "a:tick@1".
        Assert.Equal(["a:first@1", "b:first@1", "a:tick@1", "b:tick@1", "a:tick@2", "b:tick@2"], journal);
    }

    [Fact]
    public void An_object_authored_inactive_hears_nothing_until_activated_and_its_first_frame_comes_a_frame_later()
    {
        var sleeper = scene.CreateObject("s");
        sleeper.AddRecorder(journal);
        sleeper.SetActive(false);
        scene.Start();
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Empty(journal);

        sleeper.SetActive(true);
        Assert.Equal(["s:created", "s:enabled"], journal);

        scene.Step(1 / 60f);
        // Two steps passed while the object slept, so its first frame is number 3: frames are
        // counted by the scene, not by the object.
        Assert.Equal(["s:created", "s:enabled", "s:first@3", "s:tick@3"], journal);
    }

    [Fact]
    public void An_object_activated_during_a_tick_is_created_at_once_and_starts_next_frame()
    {
        var sleeper = scene.CreateObject("s");
        sleeper.AddRecorder(journal);
        sleeper.SetActive(false);
        var waker = scene.CreateObject("w").AddRecorder(journal);
        waker.OnTick = r => sleeper.SetActive(true);
        scene.Start();
        journal.Clear();

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        // The sleeper wakes inside the waker's tick in frame 1, too late to tick in that frame. In
        // frame 2 it ticks before the waker because it was created earlier.
        Assert.Equal(["w:first@1", "w:tick@1", "s:created", "s:enabled", "s:first@2", "s:tick@2", "w:tick@2"], journal);
    }

    [Fact]
    public void Activating_an_inactive_parent_creates_and_enables_its_children()
    {
        var parent = scene.CreateObject("p");
        parent.SetActive(false);
        parent.AddRecorder(journal);
        scene.CreateObject("c1", parent).AddRecorder(journal);
        var c2 = scene.CreateObject("c2", parent);
        c2.AddRecorder(journal);
        // Switched off in its own right, so activating the parent doesn't wake it and it is
        // missing from the expected list.
        var hidden = scene.CreateObject("hidden", parent);
        hidden.AddRecorder(journal);
        hidden.SetActive(false);
        scene.Start();
        Assert.Empty(journal);

        parent.SetActive(true);

        Assert.Equal(["p:created", "p:enabled", "c1:created", "c1:enabled", "c2:created", "c2:enabled"], journal);
    }
}
