using System.Buffers;
using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService;

/// <summary>
/// What the service stores must come back out of the list answer unchanged, so text that could
/// split a row, break a line or reorder what the player sees is refused before it reaches the table.
/// </summary>
public static class InputRules
{
    /// <summary>Counted in UTF-16 code units: a Hangul syllable is one, an emoji two.</summary>
    public const int MaxUserIdLength = 64;

    public const int MaxLoginFlagLength = 8;

    /// <summary>Returns why <paramref name="value"/> can't be stored as list text, or null when it can.</summary>
    public static string? CheckText(string name, string value, int maxLength)
    {
        if (value.Length > maxLength)
        {
            return $"{name} is longer than {maxLength} characters";
        }
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != OperationStatus.Done)
            {
                return $"{name} is not valid text";
            }
            if (rune.Value is ListFormat.FieldSeparator or ListFormat.RowSeparator)
            {
                return $"{name} contains '{(char)rune.Value}'";
            }
            if (IsUnsafeCategory(Rune.GetUnicodeCategory(rune)))
            {
                return $"{name} contains a control or format character (U+{rune.Value:X4})";
            }
            rest = rest[used..];
        }
        return null;
    }

    /// <summary>
    /// Scores are plain ASCII digits only: no sign, no spaces, no exponent, and within int.
    /// Leading zeros are harmless and allowed.
    /// </summary>
    public static bool TryParseScore(string? text, out int score)
    {
        score = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    // Line and paragraph separators end a line for some text readers, so they go with Cc and Cf.
    private static bool IsUnsafeCategory(UnicodeCategory category) => category is
        UnicodeCategory.Control or UnicodeCategory.Format or
        UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
