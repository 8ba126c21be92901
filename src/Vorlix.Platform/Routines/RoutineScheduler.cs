namespace Vorlix.Platform;

/// <summary>Runs timed routines: the first step inline, later steps when their wait is over.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> running = [];

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal Routine? Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        if (!owner.IsActive)
        {
            return null;
        }
        var routine = new Routine(owner, steps);
        if (Advance(routine))
        {
            running.Add(routine);
        }
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsFinished = true;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.Owner == obj)
            {
                running[i].IsFinished = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Resume()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (!routine.IsFinished && IsDue(routine) && !Advance(routine))
            {
                routine.IsFinished = true;
            }
        }
        // Ended routines release their iterators, so their finally blocks run even when stopped.
        running.RemoveAll(static r =>
        {
            if (r.IsFinished)
            {
                r.Steps.Dispose();
            }
            return r.IsFinished;
        });
    }

    private bool IsDue(Routine routine) => routine.Current switch
    {
        WaitSeconds => scene.Time.FrameStartTime >= routine.ResumeAt - FrameTime.DueTolerance,
        WaitForRequest w => w.Request.IsDone && scene.Time.FrameCount > routine.WaitedFrame,
        _ => scene.Time.FrameCount > routine.WaitedFrame,
    };

    /// <summary>Runs one step; false when the routine has ended.</summary>
    private bool Advance(Routine routine)
    {
        if (!routine.Steps.MoveNext())
        {
            routine.IsFinished = true;
            return false;
        }
        var wait = routine.Steps.Current ?? Wait.NextFrame;
        routine.Current = wait;
        routine.WaitedFrame = scene.Time.FrameCount;
        routine.ResumeAt = wait is WaitSeconds s ? scene.Time.FrameStartTime + s.Duration : 0;
        return !routine.IsFinished;
    }
}
