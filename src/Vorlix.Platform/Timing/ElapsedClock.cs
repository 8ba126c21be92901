namespace Vorlix.Platform;

/// <summary>A stopwatch over the scene's running time, read in whole milliseconds.</summary>
public sealed class ElapsedClock
{
    private readonly Func<double> now;
    private double startedAt;
    private double accumulated;

    public ElapsedClock(Func<double> now) => this.now = now;

    public bool IsRunning { get; private set; }

    /// <summary>Whole milliseconds; float frame lengths a hair short of a millisecond still count it.</summary>
    public long ElapsedMilliseconds => (long)Math.Floor((ElapsedSeconds + FrameTime.DueTolerance) * 1000.0);

    public double ElapsedSeconds => accumulated + (IsRunning ? now() - startedAt : 0.0);

    public void Start()
    {
        if (IsRunning)
        {
            return;
        }
        startedAt = now();
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        accumulated += now() - startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        accumulated = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        accumulated = 0;
        startedAt = now();
        IsRunning = true;
    }
}
