namespace Vorlix.Platform;

/// <summary>
/// Which scene the code on a thread belongs to. Building a scene, copying a template into it,
/// starting it and stepping it make it this thread's current scene for the call and put back
/// the one before after it, so several scenes live in one process, each on its own thread or
/// taking turns on one, and state kept per scene (<see cref="RunState"/>) is reached without
/// a reference to the scene. Nothing is carried to other threads: a web answer's continuation
/// or a worker sees no scene.
/// </summary>
public sealed partial class Scene
{
    [ThreadStatic]
    private static Scene? current;

    /// <summary>The scene whose code this thread runs, or null outside every scene.</summary>
    public static Scene? Current => current;

    /// <summary>
    /// What the scene's behaviours share for the scene's whole life, set by whoever makes the
    /// scene (a game keeps its run's values here); the engine only hands it on.
    /// </summary>
    public object? RunState { get; init; }

    /// <summary>
    /// Makes this scene current on this thread until the result is disposed, for code that
    /// drives the scene from outside its frames (a host, a test, a replay pressing Start).
    /// </summary>
    public Entered Enter()
    {
        var previous = current;
        current = this;
        return new Entered(this, previous);
    }

    /// <summary>The scene made current by <see cref="Enter"/>; disposing it puts back the one before.</summary>
    public readonly struct Entered : IDisposable
    {
        private readonly Scene? scene;
        private readonly Scene? previous;

        internal Entered(Scene scene, Scene? previous)
        {
            this.scene = scene;
            this.previous = previous;
        }

        public void Dispose()
        {
            // Disposed out of order (a scene left while a later one is still entered) leaves the later one current.
            if (scene is not null && ReferenceEquals(current, scene))
            {
                current = previous;
            }
        }
    }
}
