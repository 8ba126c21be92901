using System.Numerics;
using System.Text;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Texts as the native side wants them: NUL-terminated UTF-8, made once per distinct text so
/// that drawing the same label every frame allocates nothing. Also remembers each text's size.
/// </summary>
internal sealed class TextCache
{
    /// <summary>Distinct texts kept before the cache starts afresh (a ticking score makes a new text each change).</summary>
    private const int MaxEntries = 1024;

    private readonly Dictionary<string, TextEntry> entries = new(StringComparer.Ordinal);
    private readonly FontAtlas font;

    public TextCache(FontAtlas font) => this.font = font;

    public TextEntry Get(string text)
    {
        if (entries.TryGetValue(text, out var entry))
        {
            return entry;
        }
        if (entries.Count >= MaxEntries)
        {
            entries.Clear();
        }
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entry = new TextEntry(text, bytes);
        entries.Add(text, entry);
        font.Note(text);
        return entry;
    }
}

internal sealed class TextEntry(string text, byte[] utf8)
{
    public string Text { get; } = text;

    /// <summary>UTF-8 with a trailing NUL.</summary>
    public byte[] Utf8 { get; } = utf8;

    public float MeasuredSize { get; set; } = -1f;

    public int MeasuredGeneration { get; set; } = -1;

    public Vector2 Measured { get; set; }
}
