using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Texts as the painter walks them: their characters as code points, with each text's measured
/// size. A widget owns one reusable entry per text it shows, so a label whose text changes
/// (score, clock) is decoded into the same buffer and drawing allocates nothing once the buffers
/// have grown to the longest text shown. Fixed texts of the host's own are kept by content.
/// </summary>
internal sealed class TextCache(FontAtlas font)
{
    // Weak: an entry lives only as long as the widget that shows it.
    private readonly ConditionalWeakTable<object, TextEntry> owned = [];
    private readonly ConditionalWeakTable<object, TextEntry> ownedSecond = [];
    private readonly ConditionalWeakTable<object, TextEntry> ownedThird = [];
    private readonly Dictionary<string, TextEntry> fixedTexts = new(StringComparer.Ordinal);

    /// <summary>A host text that never changes; made once per distinct text.</summary>
    public TextEntry Get(string text)
    {
        if (!fixedTexts.TryGetValue(text, out var entry))
        {
            entry = new TextEntry();
            entry.Set(text);
            fixedTexts.Add(text, entry);
            font.Note(text);
        }
        return entry;
    }

    /// <summary>The owner's entry, holding <paramref name="text"/>; <paramref name="slot"/> picks an owner's other texts (a field's placeholder, its composition).</summary>
    public TextEntry For(object owner, string text, int slot = 0)
    {
        var table = slot switch
        {
            1 => ownedSecond,
            2 => ownedThird,
            _ => owned,
        };
        if (!table.TryGetValue(owner, out var entry))
        {
            entry = new TextEntry();
            table.Add(owner, entry);
        }
        if (entry.Set(text))
        {
            font.Note(text);
        }
        return entry;
    }
}

internal sealed class TextEntry
{
    /// <summary>First buffer size: a HUD text growing a digit (9 to 10) must not need a new one mid-game.</summary>
    private const int MinCodepoints = 32;

    private int[] codepoints = [];

    public string Text { get; private set; } = "";

    /// <summary>The text's code points; the array may be longer than <see cref="Length"/>.</summary>
    public int[] Codepoints => codepoints;

    public int Length { get; private set; }

    public float MeasuredSize { get; set; } = -1f;

    public int MeasuredGeneration { get; set; } = -1;

    public Vector2 Measured { get; set; }

    /// <summary>Drawn from its shaped glyphs rather than one glyph per character (see <see cref="TextShaper"/>).</summary>
    public bool Shaped { get; private set; }

    public static bool NeedsShaping(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (TextShaper.NeedsShaping(rune.Value))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Holds <paramref name="text"/> from now on; true when its content differs from before.</summary>
    public bool Set(string text)
    {
        if (ReferenceEquals(text, Text))
        {
            return false;
        }
        if (string.Equals(text, Text, StringComparison.Ordinal))
        {
            Text = text;
            return false;
        }
        if (codepoints.Length < text.Length)
        {
            codepoints = new int[Math.Max(text.Length, Math.Max(MinCodepoints, codepoints.Length * 2))];
        }
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints[n++] = rune.Value;
        }
        Length = n;
        Shaped = TextShaper.NeedsShaping(codepoints.AsSpan(0, n));
        Text = text;
        MeasuredSize = -1f;
        MeasuredGeneration = -1;
        return true;
    }
}
