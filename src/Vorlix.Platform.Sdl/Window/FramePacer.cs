using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// One frame per display refresh, where the display does not pace presents itself (a virtual
/// screen, vsync refused); and while nothing moves (a still start panel, a paused game) a few
/// frames a second, waking at once when an event comes in.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames a second while still: a caret still blinks, at a fraction of the cost.</summary>
    private const int StillFramesPerSecond = 10;

    private ulong periodNs = 1_000_000_000UL / 60;
    private ulong next;

    public void SetRate(float framesPerSecond) => periodNs = (ulong)(1e9 / (framesPerSecond > 0 ? framesPerSecond : 60f));

    /// <summary>Waits for the next frame's time; <paramref name="still"/> waits for input up to a still frame's time instead.</summary>
    public unsafe void Wait(bool still)
    {
        var now = SDL_GetTicksNS();
        if (next == 0)
        {
            next = now;
        }
        if (still)
        {
            const int StillMs = 1000 / StillFramesPerSecond;
            SDL_WaitEventTimeout(null, StillMs);
            now = SDL_GetTicksNS();
        }
        next += periodNs;
        if (next <= now)
        {
            // Behind (a slow frame, or a still one): the next frame starts now, not in a hurry to catch up.
            next = now;
            return;
        }
        SDL_DelayPrecise(next - now);
    }
}
