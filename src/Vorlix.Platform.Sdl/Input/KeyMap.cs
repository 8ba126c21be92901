using SDL;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Which keys reach the game, and as which of its keys: by their place on the keyboard
/// (scancode), so W jumps where W sits whatever the layout prints on it.
/// </summary>
internal static class KeyMap
{
    private static readonly (SDL_Scancode Window, Key Game)[] Keys =
    [
        (SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape),
        (SDL_Scancode.SDL_SCANCODE_HOME, Key.Home),
        // The context-menu key of a PC keyboard; MENU is the key some other keyboards carry.
        (SDL_Scancode.SDL_SCANCODE_APPLICATION, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_MENU, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space),
        (SDL_Scancode.SDL_SCANCODE_W, Key.W),
        (SDL_Scancode.SDL_SCANCODE_A, Key.A),
        (SDL_Scancode.SDL_SCANCODE_B, Key.B),
        (SDL_Scancode.SDL_SCANCODE_1, Key.Alpha1),
        (SDL_Scancode.SDL_SCANCODE_2, Key.Alpha2),
        (SDL_Scancode.SDL_SCANCODE_4, Key.Alpha4),
        (SDL_Scancode.SDL_SCANCODE_C, Key.C),
        (SDL_Scancode.SDL_SCANCODE_G, Key.G),
        (SDL_Scancode.SDL_SCANCODE_M, Key.M),
        (SDL_Scancode.SDL_SCANCODE_P, Key.P),
        (SDL_Scancode.SDL_SCANCODE_R, Key.R),
        (SDL_Scancode.SDL_SCANCODE_V, Key.V),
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
        (SDL_Scancode.SDL_SCANCODE_F11, Key.F11),
    ];

    private const int ScancodeCount = 512;

    private static readonly Key[] ByScancode = Build();

    public static Key ToGame(SDL_Scancode scancode) => (int)scancode is var i && i >= 0 && i < ScancodeCount ? ByScancode[i] : Key.None;

    /// <summary>Keys that repeat while held, for editing text.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    private static Key[] Build()
    {
        var map = new Key[ScancodeCount];
        foreach (var (window, game) in Keys)
        {
            map[(int)window] = game;
        }
        return map;
    }
}
