namespace Vorlix.Platform;

/// <summary>A running timed routine: an iterator of waits owned by one behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; internal set; }

    internal IEnumerator<Wait> Steps { get; }

    internal Wait? Current { get; set; }

    internal double ResumeAt { get; set; }

    internal int WaitedFrame { get; set; }
}
