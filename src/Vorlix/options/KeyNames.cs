using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Keys and pad buttons as a player reads them, and as settings keep them.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.Return => "Enter",
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.BackQuote => "`",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + ((int)(key - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Pad1South and <= Key.Pad2RightShoulder => PadButton(key),
        _ => key.ToString(),
    };

    /// <summary>A pad button by its usual print: A south, B east, Y north.</summary>
    public static string PadButton(Key key) => OnPad1(key) switch
    {
        Key.Pad1South => "A",
        Key.Pad1East => "B",
        Key.Pad1North => "Y",
        Key.Pad1Start => "Start",
        Key.Pad1Back => "Back",
        Key.Pad1LeftShoulder => "LB",
        Key.Pad1RightShoulder => "RB",
        _ => "-",
    };

    public static bool IsPad(Key key) => key is >= Key.Pad1South and <= Key.Pad2RightShoulder;

    /// <summary>The same button on pad 1.</summary>
    public static Key OnPad1(Key key) => key >= Key.Pad2South ? key - (Key.Pad2South - Key.Pad1South) : key;

    /// <summary>The same button on pad 2.</summary>
    public static Key OnPad2(Key key) => key is >= Key.Pad1South and < Key.Pad2South ? key + (Key.Pad2South - Key.Pad1South) : key;

    /// <summary>A key kept in settings by its name (a number, which the enum would take too, is no name); false for anything else.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        return text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit)
            && Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && key != Key.None;
    }
}
