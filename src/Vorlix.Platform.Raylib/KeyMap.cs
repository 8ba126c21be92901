/*
 * Translates raylib's window keys into the game's own key codes through a fixed table of pairs.
 * ToGame looks up a single key in Keys, and both lists can also be walked directly. Repeating is a
 * separate list that ToGame does not consult, so a key added only there still translates to
 * Key.None.
 */
using Raylib_cs;

namespace Vorlix.Platform.Raylib;

/// <summary>Which window keys reach the game, and as which of its keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Two window keys may share a game key: Enter and KpEnter both give Key.Return, so a game key
    /// does not lead back to one window key. List each window key once, since ToGame stops at the
    /// first match.
    /// </summary>
    public static readonly (KeyboardKey Window, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Home, Key.Home),
        // KeyboardKey.Menu is an Android button; the desktop's context-menu key is this one.
        (KeyboardKey.KeyboardMenu, Key.Menu),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.One, Key.Alpha1),
        (KeyboardKey.Two, Key.Alpha2),
        (KeyboardKey.Four, Key.Alpha4),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.Enter, Key.Return),
        (KeyboardKey.KpEnter, Key.Return),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F11, Key.F11),
    ];

    /// <summary>Keys that repeat while held, for editing text.</summary>
    public static readonly (KeyboardKey Window, Key Game)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    ];

    public static Key ToGame(KeyboardKey key)
    {
        foreach (var (w, g) in Keys)
        {
            if (w == key)
            {
                return g;
            }
        }
        // A key without a pair, such as KeyboardKey.B, ends here, so callers must expect Key.None.
        return Key.None;
    }
}
