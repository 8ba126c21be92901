using System.Globalization;
using System.Text;

namespace Vorlix.Platform;

/// <summary>
/// Text from a file or a request made safe to print or answer with: every control character
/// (C0, DEL, C1) and every line or paragraph separator becomes a visible escape, so a stranger's
/// recording cannot move a terminal's cursor, retitle or clear it, or start a line of its own.
/// </summary>
public static class VisibleText
{
    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(NeedsEscape))
        {
            return text;
        }
        var visible = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
            {
                visible.Append(c);
            }
            else
            {
                visible.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        return visible.ToString();
    }

    // Backslashes stay as they are: escaping twice (a message, then the line it is printed in) changes nothing.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
