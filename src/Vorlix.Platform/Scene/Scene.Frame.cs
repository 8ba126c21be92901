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
        // Those left waiting were all switched off: until something is switched on or off or
        // another behaviour waits, a pass would find the same.
        if (firstFramesVersion == ActivationVersion && firstFramesLeft == awaitingFirstFrame.Count)
        {
            return;
        }
        firstFramesVersion = ActivationVersion;
        var kept = 0;
        for (var i = 0; i < awaitingFirstFrame.Count; i++)
        {
            var b = awaitingFirstFrame[i];
            if (b.IsActive)
            {
                b.HadFirstFrame = true;
                firstFramesRun++;
                b.OnFirstFrame();
            }
            else
            {
                // Most that wait are pooled and switched off: they stay where they are, unwritten.
                if (kept != i)
                {
                    awaitingFirstFrame[kept] = b;
                }
                kept++;
            }
        }
        awaitingFirstFrame.RemoveRange(kept, awaitingFirstFrame.Count - kept);
        firstFramesLeft = kept;
    }

    private void RunTicks()
    {
        tickPass++;
        if (tickListVersion != ActivationVersion || tickListCount != ticking.Count || tickListFirstFrames != firstFramesRun)
        {
            ListTicking();
        }
        // One that is switched on during the pass waits for the next (EnabledInTickPass), so the
        // list made before it holds every behaviour the pass can run.
        var count = tickList.Count;
        for (var i = 0; i < count; i++)
        {
            var b = tickList[i];
            if (b.HadFirstFrame && b.IsActive && b.EnabledInTickPass != tickPass)
            {
                b.OnFrame();
            }
        }
    }

    /// <summary>The ticking behaviours that had their first frame and are switched on, in order.</summary>
    private void ListTicking()
    {
        tickList.Clear();
        foreach (var b in ticking)
        {
            if (b.HadFirstFrame && b.IsActive)
            {
                tickList.Add(b);
            }
        }
        tickListVersion = ActivationVersion;
        tickListCount = ticking.Count;
        tickListFirstFrames = firstFramesRun;
    }
}
