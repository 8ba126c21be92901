using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Texts as the native side wants them: NUL-terminated UTF-8, with each text's measured size.
/// A widget owns one reusable entry per text it shows, so a label whose text changes (score,
/// clock) is re-encoded into the same buffer and drawing allocates nothing once the buffers
/// have grown to the longest text shown. Fixed texts of the host's own are kept by content.
/// </summary>
internal sealed class TextCache(FontAtlas font)
{
    // Weak: an entry lives only as long as the widget that shows it.
    private readonly ConditionalWeakTable<object, TextEntry> owned = [];
    private readonly ConditionalWeakTable<object, TextEntry> ownedSecond = [];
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

    /// <summary>The owner's entry, holding <paramref name="text"/>; <paramref name="second"/> picks an owner's other text (a field's placeholder).</summary>
    public TextEntry For(object owner, string text, bool second = false)
    {
        var table = second ? ownedSecond : owned;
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
    private const int MinBytes = 64;

    private byte[] utf8 = [0];

    public string Text { get; private set; } = "";

    /// <summary>UTF-8 with a trailing NUL; the array may be longer than the text.</summary>
    public byte[] Utf8 => utf8;

    public float MeasuredSize { get; set; } = -1f;

    public int MeasuredGeneration { get; set; } = -1;

    public Vector2 Measured { get; set; }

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
        var n = Encoding.UTF8.GetByteCount(text);
        if (utf8.Length < n + 1)
        {
            utf8 = new byte[Math.Max(n + 1, Math.Max(MinBytes, utf8.Length * 2))];
        }
        Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        Text = text;
        MeasuredSize = -1f;
        MeasuredGeneration = -1;
        return true;
    }
}
