using System.Buffers;
using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService;

/// <summary>
/// What the service stores must come back out of the list answer unchanged and look like what it
/// is, so text that could split a row, break a line, hide itself or pass for another player's name
/// is refused before it reaches the table.
/// </summary>
public static class InputRules
{
    /// <summary>Counted in UTF-16 code units after NFC: a Hangul syllable is one, an emoji two.</summary>
    public const int MaxUserIdLength = 64;

    /// <summary>More marks than this on one letter stack into text that spills over its neighbours.</summary>
    public const int MaxCombiningMarksInARow = 4;

    /// <summary>Above any score real play reaches; a save beyond it is refused.</summary>
    public const int DefaultMaxScore = 1_000_000;

    /// <summary>Returns why <paramref name="value"/> can't be stored as list text, or null when it can.</summary>
    public static string? CheckText(string name, string value, int maxLength) => CheckText(name, value, maxLength, out _);

    /// <summary>
    /// As <see cref="CheckText(string, string, int)"/>, giving the text in NFC: the one form in which
    /// an id is stored and looked up, so a name typed with decomposed Hangul finds the same row.
    /// </summary>
    public static string? CheckText(string name, string value, int maxLength, out string normalized)
    {
        normalized = value;
        if (!IsWellFormed(value))
        {
            return $"{name} is not valid text";
        }
        // Checked before normalising: ICU refuses to normalise text with noncharacters in it.
        foreach (var rune in value.EnumerateRunes())
        {
            if (CheckRune(name, rune) is { } refused)
            {
                return refused;
            }
        }
        normalized = value.IsNormalized(NormalizationForm.FormC) ? value : value.Normalize(NormalizationForm.FormC);
        if (normalized.Length > maxLength)
        {
            return $"{name} is longer than {maxLength} characters";
        }
        var marksInARow = 0;
        foreach (var rune in normalized.EnumerateRunes())
        {
            marksInARow = IsCombiningMark(Rune.GetUnicodeCategory(rune)) ? marksInARow + 1 : 0;
            if (marksInARow > MaxCombiningMarksInARow)
            {
                return $"{name} has more than {MaxCombiningMarksInARow} combining marks in a row";
            }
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

    private static string? CheckRune(string name, Rune rune)
    {
        var value = rune.Value;
        if (value is ListFormat.FieldSeparator or ListFormat.RowSeparator)
        {
            return $"{name} contains '{(char)value}'";
        }
        // Hangul fillers draw as nothing: a name made of them looks empty or like another name.
        if (value is 0x115F or 0x1160 or 0x3164 or 0xFFA0)
        {
            return $"{name} contains a Hangul filler (U+{value:X4})";
        }
        if (value is >= 0xFDD0 and <= 0xFDEF || (value & 0xFFFE) == 0xFFFE)
        {
            return $"{name} contains a noncharacter (U+{value:X4})";
        }
        return IsUnsafeCategory(Rune.GetUnicodeCategory(rune))
            ? $"{name} contains a control or format character (U+{value:X4})"
            : null;
    }

    private static bool IsWellFormed(string value)
    {
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }

    // Line and paragraph separators end a line for some text readers, so they go with Cc and Cf.
    private static bool IsUnsafeCategory(UnicodeCategory category) => category is
        UnicodeCategory.Control or UnicodeCategory.Format or
        UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool IsCombiningMark(UnicodeCategory category) => category is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
}
