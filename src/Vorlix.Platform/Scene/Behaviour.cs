using System.Diagnostics.CodeAnalysis;

namespace Vorlix.Platform;

/// <summary>
/// Game logic attached to a scene object. The scene calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in the hierarchy
/// (at scene start for authored objects, at once for copies made active).</item>
/// <item><see cref="OnEnabled"/>: right after creation and every time the object becomes
/// active in the hierarchy again.</item>
/// <item><see cref="OnFirstFrame"/>: once, in the first frame the behaviour is active, before
/// its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/>: every frame while active.</item>
/// <item><see cref="OnOverlapEnded"/> and <see cref="OnContactEnded"/>, then <see cref="OnOverlap"/>
/// and <see cref="OnContact"/>: after each physics step that ended or began a touch, to the
/// behaviours of both objects. A touch is a pair of colliders: one that goes on through a change
/// of size or of body is not announced again.</item>
/// <item><see cref="OnLeftView"/>: when the object's renderer stops being seen by the camera.</item>
/// <item><see cref="OnDisabled"/>: when the object stops being active in the hierarchy.</item>
/// </list>
/// Inactive objects receive nothing. Deactivating an object ends the timed routines of its
/// behaviours where they stand; delayed calls stay scheduled and still run.
/// <para>
/// A game is recorded as its seed, its options and its frames (each frame's length and input
/// events), and is played again, drawn as a ghost and verified by running those frames again
/// headless. So that the same frames always reach the same state, a behaviour may not (the build
/// refuses the clocks, unseeded random numbers and the thread pool: src/Determinism):
/// </para>
/// <list type="bullet">
/// <item>read the wall clock, a stopwatch or the process's time: only <see cref="Time"/> and
/// <see cref="Scene.NewClock"/>;</item>
/// <item>draw random numbers from anything but <see cref="Scene.Random"/>, nor draw them for
/// what does not change play in between draws that do;</item>
/// <item>let a web answer, its arrival time or another thread change play: answers may only
/// change texts of the partner panel and the service's own bookkeeping;</item>
/// <item>iterate a hash set or dictionary where the order reaches play: lists, in the order
/// things were made;</item>
/// <item>keep state in a static: what a scene's behaviours share lives in its
/// <see cref="Scene.RunState{T}"/>, so each scene starts from its own first values;</item>
/// <item>turn absolute times into floats: times are doubles summed from float frame lengths, exact
/// for hours, and compared by difference, so a game at minute 40 of a run times its waits as one
/// at second 2 does;</item>
/// <item>carry state on a pool member from one use to the next where play reads it.</item>
/// </list>
/// </summary>
// Named calls (Invoke), the frame-override check and the scene's reference check look these up
// by reflection; the annotation keeps them in every behaviour of a trimmed, precompiled build.
[DynamicallyAccessedMembers(BehaviourMembers.Reflected)]
public abstract class Behaviour : Component
{
    internal bool Created { get; set; }

    internal bool HadFirstFrame { get; set; }

    internal int Order { get; set; }

    /// <summary>The tick pass during which this behaviour last became active; it waits for the next.</summary>
    internal int EnabledInTickPass { get; set; }

    public bool IsActive => Owner.ActiveInHierarchy;

    protected FrameTime Time => Scene.Time;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnOverlap(Collider2D other)
    {
    }

    protected internal virtual void OnContact(Contact2D contact)
    {
    }

    /// <summary>A trigger overlap with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnOverlapEnded(Collider2D other)
    {
    }

    /// <summary>A solid touch with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnContactEnded(Collider2D other)
    {
    }

    protected internal virtual void OnLeftView()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Pointer went down on the widget of this object.</summary>
    protected internal virtual void OnPointerPress()
    {
    }

    /// <summary>Pointer went up after a press on the widget of this object.</summary>
    protected internal virtual void OnPointerRelease()
    {
    }

    /// <summary>
    /// Starts a timed routine. Its first step runs now, inside this call, up to its first wait.
    /// Starting one on an inactive object does nothing.
    /// </summary>
    public Routine? StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Ends every routine of this behaviour where it stands.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>
    /// Runs the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delaySeconds"/>; never inside this call, even with a delay of 0.
    /// Pass the name with <c>nameof</c>.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.DelayedCalls.Schedule(this, methodName, delaySeconds);
}
