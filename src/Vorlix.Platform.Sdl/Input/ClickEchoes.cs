using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// A click that reaches the window twice. Under a window manager (openbox) a click whose press and
/// release come back to back, as a quick tap's do, is handed to SDL as two clicks a millisecond or
/// so apart at the same spot. No hand presses again that soon after letting go, so a press that
/// soon at the spot just released is the echo of that click: it and its release are dropped.
/// </summary>
internal sealed class ClickEchoes
{
    /// <summary>From a release to the next press: far below the quickest double click.</summary>
    private const ulong EchoWithinNs = 20_000_000;

    /// <summary>The echo lands where the click did; allow for a pixel of rounding.</summary>
    private const float SameSpot = 2f;

    private ulong releasedAt;
    private Vector2 releasedWhere;
    private bool released;
    private bool echoDown;

    /// <summary>A press at <paramref name="at"/> (window pixels) at <paramref name="time"/> (ns); true when it is an echo to drop.</summary>
    public bool Press(ulong time, Vector2 at)
    {
        var echo = released && time >= releasedAt && time - releasedAt < EchoWithinNs && Vector2.Distance(at, releasedWhere) <= SameSpot;
        released = false;
        echoDown = echo;
        return echo;
    }

    /// <summary>A release; true when it ends an echo's press and is dropped with it.</summary>
    public bool Release(ulong time, Vector2 at)
    {
        if (echoDown)
        {
            echoDown = false;
            return true;
        }
        released = true;
        releasedAt = time;
        releasedWhere = at;
        return false;
    }
}
