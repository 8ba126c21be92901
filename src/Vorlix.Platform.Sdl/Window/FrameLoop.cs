using System.Diagnostics;
using System.Numerics;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// What one presented frame cost and carried, for the test hook and measurements: its pointer
/// presses' times (<c>PressTimesNs</c>) and when it was handed to the display (<c>PresentedNs</c>),
/// both on SDL's nanosecond clock.
/// </summary>
public readonly record struct FrameReport(int Frame, float DeltaSeconds, long DrawAllocatedBytes, bool Paused, double WorkMilliseconds, IReadOnlyList<ulong> PressTimesNs, ulong PresentedNs);

/// <summary>
/// The frames: each one reads the window's events into the scene's input, steps the scene (or the
/// driver that stands in for it) unless paused, draws, presents and waits for the next. Closing the
/// window runs the game's own way out (an Escape) instead of ending the process under it.
/// </summary>
internal sealed class FrameLoop(DesktopHost host, SdlWindow window, EventInput input, PauseState pause, FramePacer pacer, StartupPlan plan, ILog log)
{
    /// <summary>Past the game's own 3 s cap: a game that never quits is closed anyway.</summary>
    private const double LeaveLimitSeconds = 5.0;

    /// <summary>How long after the last input a still screen drops to the low rate.</summary>
    private const double StillAfterSeconds = 3.0;

    private double clock;
    private int presented;
    private double lastInputAt;

    public unsafe int Run(Scene scene, IFrameDriver? driver)
    {
        scene.Ui.Clipboard = SDL_GetClipboardText;
        var work = new Stopwatch();
        Stopwatch? leaving = null;
        var last = SDL_GetTicksNS();
        while (!host.Application.QuitRequested)
        {
            var leaveNow = leaving is null && host.CloseRequested;
            if (leaveNow)
            {
                leaving = Stopwatch.StartNew();
                pause.Set(false);
            }
            else if (leaving is not null && leaving.Elapsed.TotalSeconds > LeaveLimitSeconds)
            {
                log.Warn($"the game did not finish its exit sequence within {LeaveLimitSeconds} s; closing anyway");
                break;
            }
            work.Restart();
            var now = SDL_GetTicksNS();
            var dt = presented == 0 ? 1f / 60f : (float)((now - last) / 1e9);
            last = now;
            clock += dt;
            scene = driver?.Scene ?? scene;
            var target = driver?.Controls ?? scene.Input;
            var (pw, ph) = window.PixelSize;
            var box = WindowLayout.Fit(scene.Ui.CanvasSize, new Vector2(pw, ph));
            var events = input.Read(window.Handle, target, box, scene.Ui.Focused, deliverText: !pause.IsOn);
            if (events.Close)
            {
                host.RequestClose();
            }
            if (events.Any)
            {
                lastInputAt = clock;
            }
            if (events.ToggleFullscreen)
            {
                window.SetFullscreen(!window.IsFullscreen);
            }
            var state = host.PlayState;
            if (leaving is null)
            {
                pause.Follow(events, state.InPlay, events.PadLost && state.HasPlayer(events.LostPad));
            }
            if (pause.IsOn)
            {
                // Nothing reaches a paused game; held keys are still tracked, so none sticks on resume.
                target.BeginFrame();
            }
            else if (driver is not null)
            {
                driver.Step(dt, leaving: leaveNow);
            }
            else
            {
                StepFrame(scene, dt, pressEscape: leaveNow);
            }
            host.Audio.Update();
            host.MarkFirst("first step");
            var allocated = host.Draw(scene, clock, pause.IsOn, work);
            SDL_RenderPresent(window.Renderer);
            var presentedAt = SDL_GetTicksNS();
            host.MarkFirst("first frame presented");
            presented++;
            host.EndFrame(new FrameReport(scene.Time.FrameCount, dt, allocated, pause.IsOn, work.Elapsed.TotalMilliseconds, input.PressTimes, presentedAt));
            plan.AfterFrame(presented);
            var still = leaving is null && (pause.IsOn || (state.Still && clock - lastInputAt > StillAfterSeconds));
            pacer.Wait(still);
        }
        return 0;
    }

    /// <summary>
    /// The window's close button (or a signal) is the player's Escape: pressed for one frame of the
    /// ordinary loop, so the game leaves through the very exit sequence and timing of the key,
    /// drawn and paced by the display as ever, its wait for the score service's answers included.
    /// </summary>
    private static void StepFrame(Scene scene, float dt, bool pressEscape)
    {
        if (pressEscape)
        {
            scene.Input.KeyDown(Key.Escape);
        }
        scene.Step(dt);
        if (pressEscape)
        {
            scene.Input.KeyUp(Key.Escape);
        }
    }
}
