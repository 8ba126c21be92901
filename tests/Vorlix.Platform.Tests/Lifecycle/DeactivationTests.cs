/*
 * Pins what deactivation stops and what it leaves running. Ticks and routines end for the object
 * and its children, while calls already scheduled with Invoke still arrive. The tests share one
 * journal between recorders and routines, and clear it after the setup so that only later effects
 * are compared.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Lifecycle;

public class DeactivationTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];

    private static IEnumerator<Wait> Counting(List<string> journal, string name)
    {
        // Has no end of its own, so only the scene can remove it, which makes the later count of
        // zero routines meaningful.
        for (var i = 0; ; i++)
        {
            journal.Add($"{name} step {i}");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Deactivating_disables_stops_ticks_and_ends_routines_of_the_object_and_its_children()
    {
        var parent = scene.CreateObject("p");
        var own = parent.AddRecorder(journal);
        var child = scene.CreateObject("c", parent).AddRecorder(journal);
        scene.Start();
        scene.Step(1 / 60f);
        own.StartRoutine(Counting(journal, "own"));
        child.StartRoutine(Counting(journal, "child"));
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["p:disabled", "c:disabled"], journal);

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(["p:disabled", "c:disabled"], journal);
        Assert.Equal(0, scene.Routines.Count);

        parent.SetActive(true);
        scene.Step(1 / 60f);
        // Reactivation enables the objects again without a second creation or first frame, and the
        // ended routines don't resume. Three steps came before, so this tick is number 4.
        Assert.Equal(["p:disabled", "c:disabled", "p:enabled", "c:enabled", "p:tick@4", "c:tick@4"], journal);
    }

    [Fact]
    public void Delayed_calls_of_a_deactivated_object_still_run()
    {
        var obj = scene.CreateObject("p");
        var r = obj.AddRecorder(journal);
        scene.Start();
        scene.Step(1 / 60f);
        r.Invoke(nameof(Recorder.Ping), 0.05f);
        obj.SetActive(false);
        journal.Clear();

        for (var i = 0; i < 5; i++)
        {
            scene.Step(1 / 60f);
        }

        // The call is scheduled after frame 1 with 0.05 seconds to wait, which is three steps of
        // 1/60, so it lands in frame 4. Five steps leave room to show that it runs only once.
        Assert.Equal(["p:ping@4"], journal);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing()
    {
        var obj = scene.CreateObject("p");
        var r = obj.AddRecorder(journal);
        scene.Start();
        obj.SetActive(false);

        Assert.Null(r.StartRoutine(Counting(journal, "r")));
        Assert.DoesNotContain("r step 0", journal);
    }
}
