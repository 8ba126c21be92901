/*
 * Holds a table of ways to misuse a scene, each with the exception it must cause, and runs every
 * entry as a test case of its own. `Names` feeds the table's keys to the theory, which makes a
 * fresh scene, performs the misuse and checks the exception and that no scene stays current.
 * Misuses that need a second thread go through `OnAnotherThread`, which brings the exception back
 * to the test's thread. The last test shows the permitted counterpart: nested entries, then a
 * handover to another thread.
 */
namespace Vorlix.Platform.Tests.Lifecycle;

/// <summary>
/// A scene belongs to one thread at a time. Each way of getting that wrong throws at once with
/// a reason, where it used to go on silently with another run's values or none, and leaves the
/// scene usable where it is rightly held.
/// </summary>
public class SceneMisuseTests
{
    /// <summary>
    /// `Thrown` is the exact exception type, `Says` a part of its message, and `Act` the misuse,
    /// which must undo any entry it makes.
    /// </summary>
    public sealed record Misuse(Type Thrown, string Says, Action<Scene> Act);

    private static readonly Dictionary<string, Misuse> Misuses = new()
    {
        ["left on another thread than the one that entered it"] = new(typeof(InvalidOperationException), "cannot be left on thread", scene =>
        {
            var entered = scene.Enter();
            try
            {
                OnAnotherThread(entered.Dispose);
            }
            finally
            {
                // The refused attempt must leave the entry in force, so that the thread that made
                // it can still leave here.
                entered.Dispose();
            }
        }),
        ["entered on a second thread while the first holds it"] = new(typeof(InvalidOperationException), "cannot be entered on thread", scene =>
        {
            // Disposed on this thread while the exception passes through, after the other thread
            // has been refused.
            using var entered = scene.Enter();
            OnAnotherThread(() => scene.Enter().Dispose());
        }),
        ["stepped on a second thread while the first holds it"] = new(typeof(InvalidOperationException), "cannot be entered on thread", scene =>
        {
            using var entered = scene.Enter();
            // `Step` is refused with the same message as `Enter`, since it has to take the scene
            // for its thread too.
            OnAnotherThread(() => scene.Step(1 / 60f));
        }),
        ["left out of order"] = new(typeof(InvalidOperationException), "left out of order", scene =>
        {
            var other = new Scene(new SceneServices(), "other");
            var first = scene.Enter();
            var second = other.Enter();
            try
            {
                first.Dispose();
            }
            finally
            {
                // The inner entry goes first this time, which also shows that the refused attempt
                // did not use up the outer one.
                second.Dispose();
                first.Dispose();
            }
        }),
        ["left twice"] = new(typeof(InvalidOperationException), "left twice", scene =>
        {
            var entered = scene.Enter();
            entered.Dispose();
            entered.Dispose();
        }),
        ["its run read after it was disposed"] = new(typeof(ObjectDisposedException), "Scene", scene =>
        {
            scene.Dispose();
            _ = scene.RunState<string>();
        }),
        ["entered after it was disposed"] = new(typeof(ObjectDisposedException), "Scene", scene =>
        {
            scene.Dispose();
            scene.Enter().Dispose();
        }),
        ["stepped after it was disposed"] = new(typeof(ObjectDisposedException), "Scene", scene =>
        {
            scene.Dispose();
            scene.Step(1 / 60f);
        }),
        ["disposed on another thread while entered"] = new(typeof(InvalidOperationException), "cannot be disposed on thread", scene =>
        {
            using var entered = scene.Enter();
            OnAnotherThread(scene.Dispose);
        }),
        ["its run read as another type than it was made with"] = new(typeof(InvalidOperationException), "is a String, not a Uri", scene => scene.RunState<Uri>()),
    };

    /// <summary>
    /// Only the name is passed to the theory, as a plain string, so each case shows up under a
    /// readable title.
    /// </summary>
    public static TheoryData<string> Names() => [.. Misuses.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_misused_scene_throws_a_reason(string name)
    {
        var misuse = Misuses[name];
        // The run state is the string "run", which the case asking for a `Uri` relies on.
        var scene = new Scene(new SceneServices(), "run");

        var thrown = Record.Exception(() => misuse.Act(scene));

        Assert.NotNull(thrown);
        // An exact type check matters here: `ObjectDisposedException` derives from
        // `InvalidOperationException`, so a looser one could take the first for the second.
        Assert.IsType(misuse.Thrown, thrown);
        Assert.Contains(misuse.Says, thrown.Message, StringComparison.Ordinal);
        // Nothing is left current on the test's thread, whatever the misuse.
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void Entries_on_one_thread_nest_and_another_thread_takes_the_scene_once_all_are_left()
    {
        var scene = new Scene(new SceneServices(), "run");
        using (scene.Enter())
        {
            using (scene.Enter())
            {
                scene.Step(1 / 60f);
                Assert.Same(scene, Scene.Current);
            }
            // Leaving the inner entry, or finishing the step inside it, must not give up the scene
            // while the outer entry stands.
            Assert.Same(scene, Scene.Current);
        }
        Assert.Null(Scene.Current);

        string? seen = null;
        OnAnotherThread(() =>
        {
            scene.Step(1 / 60f);
            using var entered = scene.Enter();
            seen = Scene.Current?.RunState<string>();
        });
        Assert.Equal("run", seen);
        // One step was made on this thread and one on the other, both counted by the same scene.
        Assert.Equal(2, scene.Time.FrameCount);
    }

    /// <summary>Runs <paramref name="act"/> on a thread of its own and throws what it threw here.</summary>
    private static void OnAnotherThread(Action act)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                // An exception that escaped a thread of its own would end the test process, so it
                // is carried over instead.
                thrown = e;
            }
        });
        thread.Start();
        // The caller waits, so whatever it has entered stays held throughout `act`, and `thrown`
        // is read only once the thread has finished.
        thread.Join();
        if (thrown is not null)
        {
            // Throws the same exception object with its stack trace kept, so callers can check its
            // type and message as if it had been thrown here.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(thrown);
        }
    }
}
