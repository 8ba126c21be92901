using System.Globalization;
using System.Text;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Embedding levels for one line of text, as the Unicode bidirectional algorithm gives them for
/// what a name holds (no explicit embeddings). The line runs right to left only when it holds no
/// left-to-right letter: the game's own texts are English, and a line such as "1. (a name)  100"
/// keeps its order around a Hebrew or Arabic name. Right-to-left letters get an odd level, left-to-right letters and numbers inside
/// them an even one above it; neutrals between two letters of one direction take it, others the
/// line's; marks take their base's. Reordering then reverses each run at or above a level.
/// </summary>
internal static class BidiLevels
{
    private enum Kind
    {
        Left,
        Right,
        Number,
        Neutral,
        Mark,
    }

    /// <summary>True for a character of a right-to-left script (Hebrew, Arabic, Syriac, Thaana, N'Ko...).</summary>
    public static bool IsRightToLeft(int c) =>
        c is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);

    /// <summary>The level of each code point of <paramref name="text"/>.</summary>
    public static byte[] Resolve(ReadOnlySpan<int> text)
    {
        var kinds = new Kind[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            kinds[i] = KindOf(text[i]);
        }
        var line = kinds.Contains(Kind.Right) && !kinds.Contains(Kind.Left) ? Kind.Right : Kind.Left;
        var lineLevel = line == Kind.Right ? 1 : 0;
        // Numbers after right-to-left letters count as right-to-left for the neutrals around them.
        // In a left-to-right line, a number set apart by a space keeps the line's order: the score
        // after a Hebrew name stays after it.
        var strong = new Kind[text.Length];
        var last = line;
        var apart = false;
        for (var i = 0; i < text.Length; i++)
        {
            apart = kinds[i] is Kind.Left or Kind.Right ? false : apart || text[i] == ' ';
            strong[i] = kinds[i] switch
            {
                Kind.Left or Kind.Right => last = kinds[i],
                Kind.Number => last == Kind.Right && !(apart && line == Kind.Left) ? Kind.Right : Kind.Left,
                _ => Kind.Neutral,
            };
        }
        var levels = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var direction = strong[i];
            if (direction == Kind.Neutral)
            {
                var before = Before(strong, i, line);
                direction = before == After(strong, i, line) ? before : line;
            }
            var level = direction == Kind.Right ? 1 : lineLevel * 2;
            if (kinds[i] == Kind.Number && strong[i] == Kind.Right)
            {
                level = 2;
            }
            if (kinds[i] == Kind.Mark && i > 0)
            {
                level = levels[i - 1];
            }
            levels[i] = (byte)level;
        }
        return levels;
    }

    /// <summary>
    /// The visual order of runs that carry <paramref name="levels"/> in logical order: from the
    /// highest level down to the lowest odd one, every stretch at or above it is reversed.
    /// </summary>
    public static int[] VisualOrder(IReadOnlyList<byte> levels)
    {
        var order = Enumerable.Range(0, levels.Count).ToArray();
        if (levels.Count == 0)
        {
            return order;
        }
        var highest = levels.Max();
        var lowestOdd = levels.Where(l => l % 2 == 1).DefaultIfEmpty((byte)(highest + 1)).Min();
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < order.Length && levels[order[end]] >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }

    private static Kind Before(Kind[] strong, int i, Kind line)
    {
        for (var j = i - 1; j >= 0; j--)
        {
            if (strong[j] != Kind.Neutral)
            {
                return strong[j];
            }
        }
        return line;
    }

    private static Kind After(Kind[] strong, int i, Kind line)
    {
        for (var j = i + 1; j < strong.Length; j++)
        {
            if (strong[j] != Kind.Neutral)
            {
                return strong[j];
            }
        }
        return line;
    }

    private static Kind KindOf(int c)
    {
        if (c is >= '0' and <= '9' or (>= 0x0660 and <= 0x0669) or (>= 0x06F0 and <= 0x06F9))
        {
            return Kind.Number;
        }
        if (!Rune.IsValid(c))
        {
            return Kind.Neutral;
        }
        var category = Rune.GetUnicodeCategory(new Rune(c));
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format)
        {
            return Kind.Mark;
        }
        if (IsRightToLeft(c))
        {
            return category is UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.SpacingCombiningMark ? Kind.Right : Kind.Neutral;
        }
        return category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark ? Kind.Left : Kind.Neutral;
    }
}
