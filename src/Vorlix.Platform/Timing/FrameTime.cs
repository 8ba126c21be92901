namespace Vorlix.Platform;

/// <summary>
/// The time of the current frame, owned by the scene loop and handed to behaviours through
/// their scene. Tests choose every frame's length. Which clock for what:
/// <list type="table">
/// <listheader><term>clock</term><description>use it for</description></listheader>
/// <item><term><see cref="DeltaTime"/></term><description>moving by a speed where a long frame
/// must not fling an object (obstacles, the rock's spin): clamped to 1/3 s.</description></item>
/// <item><term><see cref="SmoothDeltaTime"/></term><description>drift that should not stutter
/// with one uneven frame (items, the background scroll).</description></item>
/// <item><term><see cref="FrameStartTime"/></term><description>deadlines: "a second since the last
/// turn", routine waits and delayed calls; it advances by the clamped frame times, so a stall
/// delays a deadline rather than skipping it.</description></item>
/// <item><term><see cref="RunningTime"/> (through <see cref="ElapsedClock"/>)</term><description>the
/// game clock the player reads: whole seconds of real play, unclamped.</description></item>
/// <item><term><see cref="PhysicsWorld.FixedStepSeconds"/></term><description>physics only: the
/// bridge steps in fixed 1/60 s steps, at most 20 a frame.</description></item>
/// <item><term><see cref="FrameCount"/></term><description>"once per frame" bookkeeping, never
/// timing.</description></item>
/// </list>
/// Nothing in a behaviour reads the wall clock.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Frames longer than this count as this long, so a stall cannot fling objects.</summary>
    public const float MaximumDeltaSeconds = 1f / 3f;

    /// <summary>The first frame includes start-up work; it counts as one physics step.</summary>
    public const float FirstFrameDeltaSeconds = 1f / 60f;

    /// <summary>
    /// Frame lengths and waits arrive as floats, whose sums land a few nanoseconds either side of
    /// the decimal times they stand for (three 0.1 s frames fall short of 0.3 s); a due time counts
    /// as reached within this much, far below any frame's length.
    /// </summary>
    internal const double DueTolerance = 1e-5;

    private const float SmoothingWeight = 0.2f;

    /// <summary>Length of the current frame in seconds, clamped.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>A moving average of <see cref="DeltaTime"/>.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Seconds since the scene started, as at the start of this frame.</summary>
    public double FrameStartTime { get; private set; }

    /// <summary>Seconds of running time the loop has been given, unclamped but for the first frame.</summary>
    public double RunningTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// Carries on the moving average from <paramref name="smoothDeltaSeconds"/>, as a recorded
    /// game's first frame had it; a value out of the clamp's range is brought into it.
    /// </summary>
    public void ContinueSmoothingFrom(float smoothDeltaSeconds) =>
        SmoothDeltaTime = float.IsFinite(smoothDeltaSeconds) ? Math.Clamp(smoothDeltaSeconds, 0f, MaximumDeltaSeconds) : 0f;

    internal void Advance(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) ? Math.Max(0f, realDeltaSeconds) : 0f;
        if (FrameCount == 0)
        {
            real = Math.Min(real, FirstFrameDeltaSeconds);
        }
        var dt = Math.Min(real, MaximumDeltaSeconds);
        // The first frame's length is made up, so the average starts from the second one.
        SmoothDeltaTime = FrameCount <= 1 ? dt : SmoothDeltaTime + ((dt - SmoothDeltaTime) * SmoothingWeight);
        DeltaTime = dt;
        FrameStartTime += dt;
        RunningTime += real;
        FrameCount++;
    }
}
