/*
 * Chooses which sprite an object's SpriteRenderer shows from the time spent in a named state.
 * AddState fills the table, Play switches state, and Advance moves the clock and falls back to the
 * default state once a non-looping one has ended. Play and Advance both finish in Apply, which
 * writes the frame to the renderer.
 */
namespace Vorlix.Platform;

/// <summary>One named animation: sprite frames shown at a rate.</summary>
public sealed record AnimationState(string Name, IReadOnlyList<string> Frames, float FramesPerSecond, bool Loop);

/// <summary>Plays named states on its object's sprite renderer.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> states = [];
    private AnimationState? current;
    /// <summary>
    /// The first state added, until one marked as default replaces it.
    /// </summary>
    private AnimationState? fallback;

    public string? CurrentState => current?.Name;

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime { get; private set; }

    /// <summary>How many times a state was started from its beginning.</summary>
    public int PlayCount { get; private set; }

    public void AddState(AnimationState state, bool isDefault = false)
    {
        states[state.Name] = state;
        if (isDefault || fallback is null)
        {
            fallback = state;
            // Only selects the state; its sprite appears at the next Advance or Play.
            current ??= state;
        }
    }

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 is its beginning).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        _ = layer;
        // An unknown name leaves the current state, its time and PlayCount untouched.
        if (!states.TryGetValue(stateName, out var state))
        {
            return;
        }
        current = state;
        // Converts the share into seconds: 8 frames at 4 per second last 2 seconds, so 0.5 starts
        // at 1. The minimum of 1 prevents division by zero.
        StateTime = normalizedTime * (state.Frames.Count / Math.Max(1f, state.FramesPerSecond));
        PlayCount++;
        Apply();
    }

    internal void Advance(float dt)
    {
        if (current is null)
        {
            return;
        }
        StateTime += dt;
        var length = current.Frames.Count / Math.Max(1f, current.FramesPerSecond);
        // A finished state with no different fallback stays current, and Apply holds its last
        // frame.
        if (!current.Loop && StateTime >= length && fallback is not null && fallback != current)
        {
            current = fallback;
            StateTime = 0f;
        }
        Apply();
    }

    protected internal override void OnAttached() => Scene.Animators.Add(this);

    private void Apply()
    {
        if (current is null || current.Frames.Count == 0 || Owner.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }
        var frame = (int)(StateTime * current.FramesPerSecond);
        // With 4 frames, frame number 9 wraps to 1 when looping and stops at 3 otherwise.
        frame = current.Loop ? frame % current.Frames.Count : Math.Min(frame, current.Frames.Count - 1);
        renderer.SpriteId = current.Frames[frame];
    }
}
