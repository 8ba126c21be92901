/*
 * Checks `Scene.Current` from inside a behaviour's hooks and from outside them. `Watcher` notes
 * the current scene's run state in each hook, and the first test steps an inner scene while an
 * outer one is entered, so a missing switch or a missing return to the outer scene shows up.
 * `Probe` lets the second test run code in the middle of a step.
 */
namespace Vorlix.Platform.Tests.Lifecycle;

/// <summary>
/// The scene a behaviour's code belongs to is the current one on its thread in every hook, and
/// only then: the one before comes back after each call, and other threads never see it.
/// </summary>
public class CurrentSceneTests
{
    [Fact]
    public void Every_hook_runs_with_its_scene_current_and_the_one_before_comes_back_after()
    {
        var outer = new Scene(new SceneServices(), "outer");
        var scene = new Scene(new SceneServices(), "inner");
        var seen = new List<string>();
        var sleeper = scene.CreateObject("sleeper");
        // Switched off before its watcher is added, so that it can be woken later, between two
        // steps.
        sleeper.SetActive(false);
        sleeper.AddComponent<Watcher>().Seen = seen;
        scene.CreateObject("w").AddComponent<Watcher>().Seen = seen;

        using (outer.Enter())
        {
            scene.Start();
            scene.Step(1 / 60f);
            Assert.Same(outer, Scene.Current);
            // From outside any frame, as a host or a test drives it.
            sleeper.SetActive(true);
            scene.Step(1 / 60f);
            scene.Step(0.2f);
            Assert.Same(outer, Scene.Current);
        }

        Assert.Null(Scene.Current);
        // Each note reads `inner tick`, so the second word is the hook. Repeats are dropped and
        // the rest sorted, which checks that every kind of hook ran, not their order.
        Assert.Equal(["created", "delayed", "first", "routine", "tick"], seen.Select(s => s.Split(' ')[1]).Distinct().Order());
        Assert.All(seen, s => Assert.StartsWith("inner ", s, StringComparison.Ordinal));
    }

    [Fact]
    public void Another_thread_does_not_see_a_scene_stepping_on_this_one()
    {
        var scene = new Scene(new SceneServices(), "here");
        // A value other than null, so the assertion fails if the thread never wrote its answer.
        object? there = "unset";
        scene.CreateObject("probe").AddComponent<Probe>().During = () =>
        {
            var t = new Thread(() => there = Scene.Current);
            t.Start();
            // Waiting here keeps the step in progress while the other thread looks.
            t.Join();
        };
        scene.Step(1 / 60f);
        Assert.Null(there);
    }

    private sealed class Probe : Behaviour
    {
        public Action During { get; set; } = () => { };

        protected internal override void OnFrame() => During();
    }

    private sealed class Watcher : Behaviour
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// With no current scene the note starts with a space, and with the wrong one it starts
        /// with `outer`; either fails the prefix check.
        /// </summary>
        private void Note(string hook) => Seen.Add($"{Scene.Current?.RunState<string>()} {hook}");

        protected internal override void OnCreated()
        {
            Note("created");
            StartRoutine(Waits());
        }

        protected internal override void OnFirstFrame() => Note("first");

        protected internal override void OnFrame()
        {
            Note("tick");
            Invoke(nameof(Later), 0f);
        }

        public void Later() => Note("delayed");

        private IEnumerator<Wait> Waits()
        {
            // The note comes after a wait, so it is made by the resumed routine and not within
            // `StartRoutine`.
            yield return Wait.NextFrame;
            Note("routine");
        }
    }
}
