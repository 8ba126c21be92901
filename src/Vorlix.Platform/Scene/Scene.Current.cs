namespace Vorlix.Platform;

/// <summary>
/// Which scene the code on a thread belongs to. Building a scene, copying a template into it,
/// starting it and stepping it make it this thread's current scene for the call and put back
/// the one before after it, so several scenes live in one process, each on its own thread or
/// taking turns on one, and state kept per scene (<see cref="RunState{T}"/>) is reached without
/// a reference to the scene. Nothing is carried to other threads: a web answer's continuation
/// or a worker sees no scene.
/// <para>
/// A scene is used by one thread at a time, and misuse says so rather than reading another run's
/// values: entering a scene that another thread has entered, leaving it on another thread than
/// the one that entered it, leaving out of order, and reading or entering a disposed scene all
/// throw <see cref="InvalidOperationException"/> (<see cref="ObjectDisposedException"/> for the
/// last).
/// </para>
/// </summary>
public sealed partial class Scene : IDisposable
{
    [ThreadStatic]
    private static Scene? current;

    private readonly object? runState;

    /// <summary>The managed thread that has this scene entered, or 0 when none has.</summary>
    private int enteredOn;

    /// <summary>How many entries on <see cref="enteredOn"/> are not yet left.</summary>
    private int enterDepth;

    private volatile bool disposed;

    /// <summary>The scene whose code this thread runs, or null outside every scene.</summary>
    public static Scene? Current => current;

    public bool IsDisposed => disposed;

    /// <summary>
    /// What the scene's behaviours share for the scene's whole life, set by whoever made the scene
    /// (a game keeps its run's values here); the engine only hands it on.
    /// </summary>
    /// <typeparam name="T">the type the maker gave it</typeparam>
    public T RunState<T>()
        where T : class
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return runState as T ?? throw new InvalidOperationException(runState is null
            ? $"this scene has no run state; one of type {typeof(T).Name} was asked for"
            : $"this scene's run state is a {runState.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>
    /// Makes this scene current on this thread until the result is disposed, for code that
    /// drives the scene from outside its frames (a host, a test, a replay pressing Start).
    /// Entries on one thread nest; another thread may enter only once every entry is left.
    /// </summary>
    public Entered Enter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var me = Environment.CurrentManagedThreadId;
        var holder = Interlocked.CompareExchange(ref enteredOn, me, 0);
        if (holder != 0 && holder != me)
        {
            throw new InvalidOperationException(
                $"this scene is entered on thread {holder} and cannot be entered on thread {me} as well: a scene runs on one thread at a time, so leave it there first");
        }
        enterDepth++;
        var previous = current;
        current = this;
        return new Entered(this, previous, me, enterDepth);
    }

    /// <summary>
    /// Ends the scene: its run can no longer be read and it can no longer be entered or stepped.
    /// Left first, on the thread that entered it.
    /// </summary>
    public void Dispose()
    {
        var holder = Volatile.Read(ref enteredOn);
        if (holder != 0 && holder != Environment.CurrentManagedThreadId)
        {
            throw new InvalidOperationException(
                $"this scene is entered on thread {holder} and cannot be disposed on thread {Environment.CurrentManagedThreadId}");
        }
        disposed = true;
    }

    private void Leave(Scene? previous, int thread, int depth)
    {
        var me = Environment.CurrentManagedThreadId;
        if (me != thread)
        {
            throw new InvalidOperationException(
                $"this scene was entered on thread {thread} and cannot be left on thread {me}: leave it where it was entered (a using that ends after an await may end on another thread)");
        }
        if (!ReferenceEquals(current, this) || enterDepth != depth)
        {
            throw new InvalidOperationException(current is null || enterDepth < depth
                ? "this scene was left twice"
                : "this scene was left out of order: a scene entered after it is still current on this thread");
        }
        current = previous;
        if (--enterDepth == 0)
        {
            Volatile.Write(ref enteredOn, 0);
        }
    }

    /// <summary>The scene made current by <see cref="Enter"/>; disposing it puts back the one before.</summary>
    public readonly struct Entered : IDisposable
    {
        private readonly Scene? scene;
        private readonly Scene? previous;
        private readonly int thread;
        private readonly int depth;

        internal Entered(Scene scene, Scene? previous, int thread, int depth)
        {
            this.scene = scene;
            this.previous = previous;
            this.thread = thread;
            this.depth = depth;
        }

        public void Dispose() => scene?.Leave(previous, thread, depth);
    }
}
