using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// One frame per display refresh, where the display does not pace presents itself (a virtual
/// screen, vsync refused); and while nothing moves (a still start panel, a paused game) a rest:
/// the thread sleeps in the event queue until an event comes in, which ends the rest at once, or
/// until a still frame's time, when the scene's timers and animations are looked at again.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long a rest lasts without events: a caret's blink or a timer is late by at most this.</summary>
    public const int RestMilliseconds = 100;

    private ulong periodNs = 1_000_000_000UL / 60;
    private ulong next;

    public void SetRate(float framesPerSecond) => periodNs = (ulong)(1e9 / (framesPerSecond > 0 ? framesPerSecond : 60f));

    /// <summary>Waits for the next frame's time; <paramref name="rest"/> waits for an event up to <see cref="RestMilliseconds"/> instead.</summary>
    public unsafe void Wait(bool rest)
    {
        if (rest)
        {
            SDL_WaitEventTimeout(null, RestMilliseconds);
            // Whatever woke the rest is answered now, not at the next refresh.
            next = SDL_GetTicksNS();
            return;
        }
        var now = SDL_GetTicksNS();
        if (next == 0)
        {
            next = now;
        }
        next += periodNs;
        if (next <= now)
        {
            // Behind (a slow frame, or a rest): the next frame starts now, not in a hurry to catch up.
            next = now;
            return;
        }
        SDL_DelayPrecise(next - now);
    }
}
