using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer position of its
/// moment. raylib keeps only the button's state at the end of each poll, so a press and its release
/// that arrive in one poll (a quick touchpad tap, a synthetic click) leave no trace there. GLFW hands
/// each one to the window's mouse-button callback; this puts a callback of ours in that slot, which
/// queues the change and passes it on to raylib's own.
/// </summary>
internal static unsafe class ButtonEvents
{
    // GLFW 3.4 (inside raylib 5.5) keeps a window's callbacks as one block of function pointers:
    // pos, size, close, refresh, focus, iconify, maximize, fbsize, scale, mouseButton, cursorPos,
    // cursorEnter, scroll, key, character, charmods, drop. raylib sets mouseButton to character (six
    // in a row, all into its own code) and drop, and leaves close and refresh empty. GLFW exports no
    // setter from raylib's library, so the block is found by that shape and must be found exactly once.
    private const int CallbackSlots = 17;
    private const int CloseSlot = 2;
    private const int RefreshSlot = 3;
    private const int MouseButtonSlot = 9;
    private const int CharacterSlot = 14;
    private const int DropSlot = 16;

    /// <summary>The window record is about 1 KiB; the callbacks sit well inside this.</summary>
    private const int ScanBytes = 2048;

    private const int QueueCapacity = 64;

    private static readonly Queue<(bool Down, Vector2 Position)> Changes = new(QueueCapacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static bool tried;

    /// <summary>True once the callback is in place: the window then reads the button only from <see cref="TryTake"/>.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in place on the first call after the window opened; later calls only report.</summary>
    public static bool TryInstall()
    {
        if (tried)
        {
            return Installed;
        }
        tried = true;
        var window = (nint*)RL.GetWindowHandle();
        var code = LibraryCode();
        if (window is null || code.Count == 0)
        {
            return false;
        }
        nint* found = null;
        for (var i = 0; i + CallbackSlots <= ScanBytes / sizeof(nint); i++)
        {
            var block = window + i;
            if (LooksLikeCallbacks(block, code))
            {
                if (found is not null)
                {
                    return false;
                }
                found = block;
            }
        }
        if (found is null)
        {
            return false;
        }
        raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)found[MouseButtonSlot];
        found[MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        Installed = true;
        return true;
    }

    /// <summary>The oldest change not yet taken: down or up, at a window position.</summary>
    public static bool TryTake(out (bool Down, Vector2 Position) change) => Changes.TryDequeue(out change);

    private static bool LooksLikeCallbacks(nint* block, List<(nint Start, nint End)> code)
    {
        if (block[CloseSlot] != 0 || block[RefreshSlot] != 0 || !InCode(block[DropSlot], code))
        {
            return false;
        }
        for (var s = MouseButtonSlot; s <= CharacterSlot; s++)
        {
            if (!InCode(block[s], code) || (s > MouseButtonSlot && block[s] == block[s - 1]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool InCode(nint p, List<(nint Start, nint End)> code)
    {
        foreach (var (start, end) in code)
        {
            if (p >= start && p < end)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The executable ranges of raylib's library in this process.</summary>
    private static List<(nint Start, nint End)> LibraryCode()
    {
        var ranges = new List<(nint, nint)>();
        if (!File.Exists("/proc/self/maps"))
        {
            return ranges;
        }
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[1].Contains('x', StringComparison.Ordinal) || !parts[^1].Contains("libraylib", StringComparison.Ordinal))
            {
                continue;
            }
            var bounds = parts[0].Split('-');
            ranges.Add(((nint)long.Parse(bounds[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                (nint)long.Parse(bounds[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        }
        return ranges;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW reports 1 for a press and 0 for a release; a queue left unread (a paused window) drops the oldest.
        if (button == 0 && action is 0 or 1)
        {
            if (Changes.Count == QueueCapacity)
            {
                Changes.Dequeue();
            }
            Changes.Enqueue((action == 1, RL.GetMousePosition()));
        }
        raylibCallback(window, button, action, mods);
    }
}
