namespace Vorlix.Platform;

/// <summary>The frame loop: one step of the scene, in the order written on <see cref="Scene"/>.</summary>
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>, with the input fed since the last frame.</summary>
    public void Step(float realDeltaSeconds) => Step(realDeltaSeconds, null);

    /// <summary>
    /// Runs one frame; <paramref name="beforeInput"/> runs after time has advanced and before the
    /// frame's input events reach the widgets, where a widget's callback would run.
    /// </summary>
    public void Step(float realDeltaSeconds, Action? beforeInput)
    {
        using var entered = Enter();
        Start();
        FrameListener?.FrameStarting(this, realDeltaSeconds);
        Time.Advance(realDeltaSeconds);
        Phase = ScenePhase.Input;
        beforeInput?.Invoke();
        Ui.Dispatch(Input);
        Phase = ScenePhase.Physics;
        Physics.Simulate(Time.DeltaTime);
        Phase = ScenePhase.FirstFrames;
        RunFirstFrames();
        Phase = ScenePhase.Ticks;
        RunTicks();
        Phase = ScenePhase.Routines;
        Routines.Resume();
        DelayedCalls.RunDue();
        Phase = ScenePhase.Visibility;
        visibility.Run();
        Phase = ScenePhase.Animation;
        for (var i = 0; i < Animators.Count; i++)
        {
            if (Animators[i].Owner.ActiveInHierarchy)
            {
                Animators[i].Advance(Time.DeltaTime);
            }
        }
        Input.BeginFrame();
        Phase = ScenePhase.BetweenFrames;
    }

    /// <summary>
    /// Returns what the engine keeps out of the behaviours' sight to a fixed point, so that what
    /// follows depends only on the scene's objects, <paramref name="seed"/> and the frames to come:
    /// the random numbers start again from the seed, and the physics world is built anew from the
    /// objects as they stand (no contacts, no leftover part of a step).
    /// </summary>
    public void StartOver(int seed)
    {
        Services.Random.Reseed(seed);
        Physics.StartOver();
    }

    private void RunFirstFrames()
    {
        var kept = 0;
        for (var i = 0; i < awaitingFirstFrame.Count; i++)
        {
            var b = awaitingFirstFrame[i];
            if (b.IsActive)
            {
                b.HadFirstFrame = true;
                b.OnFirstFrame();
            }
            else
            {
                awaitingFirstFrame[kept++] = b;
            }
        }
        awaitingFirstFrame.RemoveRange(kept, awaitingFirstFrame.Count - kept);
    }

    private void RunTicks()
    {
        tickPass++;
        var count = ticking.Count;
        for (var i = 0; i < count; i++)
        {
            var b = ticking[i];
            if (b.HadFirstFrame && b.IsActive && b.EnabledInTickPass != tickPass)
            {
                b.OnFrame();
            }
        }
    }
}
