using System.Diagnostics;
using System.Numerics;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// What one frame of the window cost and carried, for the test hook and measurements: its pointer
/// presses' times (<c>PressTimesNs</c>), whether it drew anything new (<c>Shown</c>: a frame the
/// same as the screen is not presented) and when it was handed to the display (<c>PresentedNs</c>,
/// that of the last shown frame otherwise), both on SDL's nanosecond clock.
/// </summary>
public readonly record struct FrameReport(int Frame, float DeltaSeconds, long DrawAllocatedBytes, bool Paused, double WorkMilliseconds, IReadOnlyList<ulong> PressTimesNs, ulong PresentedNs, bool Shown);

/// <summary>
/// The frames: each one reads the window's events into the scene's input, steps the scene (or the
/// driver that stands in for it) unless paused, draws, presents and waits for the next. A frame that
/// draws what the screen shows already is not presented; where nothing moves for a while (the start
/// panel, a paused game) the loop rests in the event queue between frames. Closing the window runs
/// the game's own way out (an Escape) instead of ending the process under it.
/// </summary>
internal sealed class FrameLoop(DesktopHost host, SdlWindow window, EventInput input, PauseState pause, FramePacer pacer, StartupPlan plan, ILog log)
{
    /// <summary>Past the game's own 3 s cap: a game that never quits is closed anyway.</summary>
    private const double LeaveLimitSeconds = 5.0;

    /// <summary>
    /// Frames in a row that drew nothing new before the loop rests: half a second at 60 Hz, so an
    /// animation that pauses between two steps, or one set off by input, is not cut short.
    /// </summary>
    private const int RestAfterUnchangedFrames = 30;

    /// <summary>
    /// The window's first frames go to the screen whatever they draw: under Wine (direct3d11 through
    /// wined3d) the first frame presented never reached the window, and no event said so, so a
    /// start panel that did not change stayed black. The second one showed; the third is margin.
    /// </summary>
    private const int FirstFramesShown = 3;

    private double clock;
    private int frames;
    private int unchanged;
    private ulong presentedAt;
    private readonly YoungHeap youngHeap = new(log);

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
            var dt = frames == 0 ? 1f / 60f : (float)((now - last) / 1e9);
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
            // Input, an expose or a resize: the frame goes to the screen even if it looks the same.
            var mustShow = frames < FirstFramesShown || events.Any;
            var (allocated, shown) = host.Draw(scene, frames + 1, clock, pause.IsOn, mustShow, work);
            if (shown)
            {
                SDL_RenderPresent(window.Renderer);
                presentedAt = SDL_GetTicksNS();
                host.MarkFirst("first frame presented");
            }
            frames++;
            host.EndFrame(new FrameReport(scene.Time.FrameCount, dt, allocated, pause.IsOn, work.Elapsed.TotalMilliseconds, input.PressTimes, presentedAt, shown));
            plan.AfterFrame(frames);
            youngHeap.AfterFrame(inPlay: state.InPlay && !pause.IsOn);
            // A change seen on waking from a rest (a caret's blink) is drawn, and the rest goes on
            // unless the next frame changes too: then something is moving, and frames follow the display.
            var rested = unchanged >= RestAfterUnchangedFrames;
            unchanged = !shown ? unchanged + 1 : rested && !events.Any ? RestAfterUnchangedFrames - 1 : 0;
            var mayRest = leaving is null && (pause.IsOn || state.Still);
            pacer.Wait(rest: mayRest && unchanged >= RestAfterUnchangedFrames);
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
