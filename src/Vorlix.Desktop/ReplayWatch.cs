using Vorlix.Platform;

namespace Vorlix.Desktop;

/// <summary>
/// A recorded game shown in the window as it was played: each recorded frame runs when the
/// window's time (times the speed) has covered its recorded length. Space pauses, Right steps one
/// frame while paused, 1, 2 and 4 set the speed, Escape (or closing the window) ends the watching.
/// The badge shows the speed and the pause; once the recording has run out the camera rests, the
/// sound stops and a notice says it is over and <paramref name="leaveHint"/>.
/// </summary>
public sealed class ReplayWatch(ReplayRun run, ReplayBadge badge, string leaveHint, Action done) : IFrameDriver
{
    private double owed;
    private bool over;

    public Scene Scene => run.Scene;

    public InputState Controls { get; } = new();

    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    public void Step(float realDeltaSeconds, bool leaving)
    {
        var stepOnce = false;
        var end = leaving;
        foreach (var e in Controls.Events)
        {
            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }
            switch (e.Key)
            {
                case Key.Space:
                    Paused = !Paused;
                    break;
                case Key.Right:
                    stepOnce = Paused;
                    break;
                case Key.Alpha1:
                    Speed = 1;
                    break;
                case Key.Alpha2:
                    Speed = 2;
                    break;
                case Key.Alpha4:
                    Speed = 4;
                    break;
                case Key.Escape:
                    end = true;
                    break;
            }
        }
        Controls.BeginFrame();
        if (end)
        {
            run.Rest();
            done();
            return;
        }
        badge.Show(Speed, Paused);
        if (Paused)
        {
            owed = 0;
            if (stepOnce)
            {
                run.StepNext();
            }
        }
        else
        {
            // A stalled window catches up at most a third of a second of the recording.
            owed = Math.Min(owed + (realDeltaSeconds * Speed), 1.0 / 3.0 * Speed);
            while (!run.Finished && owed >= run.NextFrameSeconds)
            {
                owed -= run.NextFrameSeconds;
                run.StepNext();
            }
        }
        if (run.Finished && !over)
        {
            over = true;
            run.Rest();
            badge.ShowEnd(run.Manager, leaveHint);
        }
    }
}
