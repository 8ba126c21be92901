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
        if (value.Length > 0 && value.EnumerateRunes().All(r => LooksBlank(r.Value)))
        {
            return $"{name} is only blank characters";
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
        if (IsUnsafeCategory(Rune.GetUnicodeCategory(rune)))
        {
            return $"{name} contains a control or format character (U+{value:X4})";
        }
        // Drawn as nothing (variation selectors, the grapheme joiner, Mongolian selectors...): a
        // name with one is another name that looks the same.
        return IsDefaultIgnorable(value)
            ? $"{name} contains a character that draws as nothing (U+{value:X4})"
            : null;
    }

    /// <summary>Unicode's Default_Ignorable_Code_Point (DerivedCoreProperties.txt, Unicode 16).</summary>
    private static bool IsDefaultIgnorable(int c) => c is
        0x00AD or 0x034F or 0x061C or (>= 0x115F and <= 0x1160) or (>= 0x17B4 and <= 0x17B5)
        or (>= 0x180B and <= 0x180F) or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E)
        or (>= 0x2060 and <= 0x206F) or 0x3164 or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or 0xFFA0
        or (>= 0xFFF0 and <= 0xFFF8) or (>= 0x1BCA0 and <= 0x1BCA3) or (>= 0x1D173 and <= 0x1D17A)
        or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>Spaces of every width (Unicode's White_Space), the blank Braille pattern and the Hangul fillers: a name of only these looks empty.</summary>
    private static bool LooksBlank(int c) => c is
        (>= 0x09 and <= 0x0D) or 0x20 or 0x85 or 0xA0 or 0x1680 or (>= 0x2000 and <= 0x200A)
        or 0x2028 or 0x2029 or 0x202F or 0x205F or 0x3000 or 0x2800
        or 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x180E or 0x200B or 0xFEFF;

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
