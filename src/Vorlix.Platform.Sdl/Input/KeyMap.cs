/*
 * Turns SDL scancodes into the game's own keys through a table indexed by scancode. The pairs are
 * written once as a readable list, and the type's static initialisation spreads them into a flat
 * array, so each translation costs a bounds check and one array read rather than a search. Nothing
 * in the class writes to either table after that. The test for repeating keys takes a game key,
 * not a scancode, so a caller translates first and asks about repeats second.
 */
using SDL;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Which keys reach the game, and as which of its keys: by their place on the keyboard
/// (scancode), so W jumps where W sits whatever the layout prints on it.
/// </summary>
internal static class KeyMap
{
    /// <summary>
    /// The only place a key is added or removed; the lookup array is derived from it. Row order
    /// matters only if a scancode appears twice, when the later row wins without an error. Two
    /// scancodes may share one game key, as RETURN and KP_ENTER both give Key.Return, so a game key
    /// cannot be traced back to a single physical key; KeyHolders does the counting when both are
    /// held.
    /// </summary>
    private static readonly (SDL_Scancode Window, Key Game)[] Keys =
    [
        (SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape),
        (SDL_Scancode.SDL_SCANCODE_HOME, Key.Home),
        // The context-menu key of a PC keyboard; MENU is the key some other keyboards carry.
        (SDL_Scancode.SDL_SCANCODE_APPLICATION, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_MENU, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space),
        (SDL_Scancode.SDL_SCANCODE_A, Key.A),
        (SDL_Scancode.SDL_SCANCODE_B, Key.B),
        (SDL_Scancode.SDL_SCANCODE_C, Key.C),
        (SDL_Scancode.SDL_SCANCODE_D, Key.D),
        (SDL_Scancode.SDL_SCANCODE_E, Key.E),
        (SDL_Scancode.SDL_SCANCODE_F, Key.F),
        (SDL_Scancode.SDL_SCANCODE_G, Key.G),
        (SDL_Scancode.SDL_SCANCODE_H, Key.H),
        (SDL_Scancode.SDL_SCANCODE_I, Key.I),
        (SDL_Scancode.SDL_SCANCODE_J, Key.J),
        (SDL_Scancode.SDL_SCANCODE_K, Key.K),
        (SDL_Scancode.SDL_SCANCODE_L, Key.L),
        (SDL_Scancode.SDL_SCANCODE_M, Key.M),
        (SDL_Scancode.SDL_SCANCODE_N, Key.N),
        (SDL_Scancode.SDL_SCANCODE_O, Key.O),
        (SDL_Scancode.SDL_SCANCODE_P, Key.P),
        (SDL_Scancode.SDL_SCANCODE_Q, Key.Q),
        (SDL_Scancode.SDL_SCANCODE_R, Key.R),
        (SDL_Scancode.SDL_SCANCODE_S, Key.S),
        (SDL_Scancode.SDL_SCANCODE_T, Key.T),
        (SDL_Scancode.SDL_SCANCODE_U, Key.U),
        (SDL_Scancode.SDL_SCANCODE_V, Key.V),
        (SDL_Scancode.SDL_SCANCODE_W, Key.W),
        (SDL_Scancode.SDL_SCANCODE_X, Key.X),
        (SDL_Scancode.SDL_SCANCODE_Y, Key.Y),
        (SDL_Scancode.SDL_SCANCODE_Z, Key.Z),
        (SDL_Scancode.SDL_SCANCODE_0, Key.Alpha0),
        (SDL_Scancode.SDL_SCANCODE_1, Key.Alpha1),
        (SDL_Scancode.SDL_SCANCODE_2, Key.Alpha2),
        (SDL_Scancode.SDL_SCANCODE_3, Key.Alpha3),
        (SDL_Scancode.SDL_SCANCODE_4, Key.Alpha4),
        (SDL_Scancode.SDL_SCANCODE_5, Key.Alpha5),
        (SDL_Scancode.SDL_SCANCODE_6, Key.Alpha6),
        (SDL_Scancode.SDL_SCANCODE_7, Key.Alpha7),
        (SDL_Scancode.SDL_SCANCODE_8, Key.Alpha8),
        (SDL_Scancode.SDL_SCANCODE_9, Key.Alpha9),
        (SDL_Scancode.SDL_SCANCODE_KP_0, Key.Keypad0),
        (SDL_Scancode.SDL_SCANCODE_KP_1, Key.Keypad1),
        (SDL_Scancode.SDL_SCANCODE_KP_2, Key.Keypad2),
        (SDL_Scancode.SDL_SCANCODE_KP_3, Key.Keypad3),
        (SDL_Scancode.SDL_SCANCODE_KP_4, Key.Keypad4),
        (SDL_Scancode.SDL_SCANCODE_KP_5, Key.Keypad5),
        (SDL_Scancode.SDL_SCANCODE_KP_6, Key.Keypad6),
        (SDL_Scancode.SDL_SCANCODE_KP_7, Key.Keypad7),
        (SDL_Scancode.SDL_SCANCODE_KP_8, Key.Keypad8),
        (SDL_Scancode.SDL_SCANCODE_KP_9, Key.Keypad9),
        (SDL_Scancode.SDL_SCANCODE_F1, Key.F1),
        (SDL_Scancode.SDL_SCANCODE_F2, Key.F2),
        (SDL_Scancode.SDL_SCANCODE_F3, Key.F3),
        (SDL_Scancode.SDL_SCANCODE_F4, Key.F4),
        (SDL_Scancode.SDL_SCANCODE_F5, Key.F5),
        (SDL_Scancode.SDL_SCANCODE_F6, Key.F6),
        (SDL_Scancode.SDL_SCANCODE_F7, Key.F7),
        (SDL_Scancode.SDL_SCANCODE_F8, Key.F8),
        (SDL_Scancode.SDL_SCANCODE_F9, Key.F9),
        (SDL_Scancode.SDL_SCANCODE_F10, Key.F10),
        (SDL_Scancode.SDL_SCANCODE_F11, Key.F11),
        (SDL_Scancode.SDL_SCANCODE_F12, Key.F12),
        (SDL_Scancode.SDL_SCANCODE_APOSTROPHE, Key.Quote),
        (SDL_Scancode.SDL_SCANCODE_COMMA, Key.Comma),
        (SDL_Scancode.SDL_SCANCODE_MINUS, Key.Minus),
        (SDL_Scancode.SDL_SCANCODE_PERIOD, Key.Period),
        (SDL_Scancode.SDL_SCANCODE_SLASH, Key.Slash),
        (SDL_Scancode.SDL_SCANCODE_SEMICOLON, Key.Semicolon),
        (SDL_Scancode.SDL_SCANCODE_EQUALS, Key.Equals),
        (SDL_Scancode.SDL_SCANCODE_LEFTBRACKET, Key.LeftBracket),
        (SDL_Scancode.SDL_SCANCODE_BACKSLASH, Key.Backslash),
        (SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET, Key.RightBracket),
        (SDL_Scancode.SDL_SCANCODE_GRAVE, Key.BackQuote),
        (SDL_Scancode.SDL_SCANCODE_INSERT, Key.Insert),
        (SDL_Scancode.SDL_SCANCODE_PAGEUP, Key.PageUp),
        (SDL_Scancode.SDL_SCANCODE_PAGEDOWN, Key.PageDown),
        (SDL_Scancode.SDL_SCANCODE_CAPSLOCK, Key.CapsLock),
        (SDL_Scancode.SDL_SCANCODE_UP, Key.Up),
        (SDL_Scancode.SDL_SCANCODE_DOWN, Key.Down),
        (SDL_Scancode.SDL_SCANCODE_LEFT, Key.Left),
        (SDL_Scancode.SDL_SCANCODE_RIGHT, Key.Right),
        (SDL_Scancode.SDL_SCANCODE_LSHIFT, Key.LeftShift),
        (SDL_Scancode.SDL_SCANCODE_RSHIFT, Key.RightShift),
        (SDL_Scancode.SDL_SCANCODE_LCTRL, Key.LeftControl),
        (SDL_Scancode.SDL_SCANCODE_RCTRL, Key.RightControl),
        (SDL_Scancode.SDL_SCANCODE_LALT, Key.LeftAlt),
        (SDL_Scancode.SDL_SCANCODE_RALT, Key.RightAlt),
        (SDL_Scancode.SDL_SCANCODE_RETURN, Key.Return),
        (SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.Return),
        (SDL_Scancode.SDL_SCANCODE_BACKSPACE, Key.Backspace),
        (SDL_Scancode.SDL_SCANCODE_DELETE, Key.Delete),
        (SDL_Scancode.SDL_SCANCODE_END, Key.End),
        (SDL_Scancode.SDL_SCANCODE_TAB, Key.Tab),
    ];

    /// <summary>
    /// Both the length of the lookup array and the exclusive upper limit in ToGame, so the two
    /// cannot drift apart. It must stay above the highest scancode listed in Keys.
    /// </summary>
    private const int ScancodeCount = 512;

    /// <summary>
    /// Must stay below Keys: static field initialisers run in the order they are written, and Build
    /// would find Keys still null if this one ran first.
    /// </summary>
    private static readonly Key[] ByScancode = Build();

    /// <summary>
    /// The range check comes before the array read, so a scancode outside the table gives Key.None
    /// instead of an exception: 511 reads the last element, while 512 and -1 do not touch the
    /// array. A scancode inside the range but missing from Keys gives whatever Build left there,
    /// the zero value of Key.
    /// </summary>
    public static Key ToGame(SDL_Scancode scancode) => (int)scancode is var i && i >= 0 && i < ScancodeCount ? ByScancode[i] : Key.None;

    /// <summary>Keys that repeat while held, for editing text.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    /// <summary>
    /// Runs once, from the initialiser of ByScancode. An exception here would surface as a
    /// TypeInitializationException at the use of the class that triggered it, and the class would
    /// stay unusable for the rest of the process.
    /// </summary>
    private static Key[] Build()
    {
        // A new array starts zeroed, so scancodes without a row hold default(Key).
        var map = new Key[ScancodeCount];
        foreach (var (window, game) in Keys)
        {
            // The scancode's number is the index, with no check: a row at or past ScancodeCount
            // would throw here.
            map[(int)window] = game;
        }
        return map;
    }
}
