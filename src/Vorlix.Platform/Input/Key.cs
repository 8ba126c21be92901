namespace Vorlix.Platform;

/// <summary>Keyboard keys, numbered as the game's key codes (Escape 27, Home 278, Menu 319).</summary>
public enum Key
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    A = 97,
    C = 99,
    G = 103,
    M = 109,
    P = 112,
    V = 118,
    W = 119,
    Delete = 127,
    Up = 273,
    Down = 274,
    Right = 275,
    Left = 276,
    Home = 278,
    End = 279,
    F11 = 292,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    Menu = 319,
}
