using System.Buffers;
using System.Buffers.Binary;
using static StbTrueTypeSharp.StbTrueType;

namespace Vorlix.Platform.Sdl;

/// <summary>A glyph's coverage (0-255 per pixel) and where it sits from the pen and the line's top, in atlas pixels.</summary>
internal sealed record GlyphBitmap(int Key, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, int AdvanceX);

/// <summary>
/// One TrueType font read through stb_truetype, over a memory map of its file (see
/// <see cref="MappedFile"/>): the character map, metrics and outlines stay in the file's own
/// pages. Glyphs are scaled by the line height from ascent to descent and rounded to whole-pixel
/// boxes, so text measures and sits as it always has in this game. Managed only: safe on a worker
/// thread, one thread at a time.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly ReadOnlyMemory<byte> memory;
    private readonly IDisposable? owner;
    private readonly stbtt_fontinfo info = new();
    private MemoryHandle pin;

    /// <summary>A font held in <paramref name="data"/>, pinned for the face's life.</summary>
    public FontFace(byte[] data)
        : this(data, null)
    {
    }

    private FontFace(ReadOnlyMemory<byte> memory, IDisposable? owner)
    {
        this.memory = memory;
        this.owner = owner;
        CheckTables(memory.Span);
        pin = memory.Pin();
        if (stbtt_InitFont(info, (byte*)pin.Pointer, 0) == 0)
        {
            pin.Dispose();
            throw new InvalidDataException("not a TrueType or OpenType font");
        }
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        (Ascent, Descent) = (ascent, descent);
        UnitsPerEm = (int)MathF.Round(1f / stbtt_ScaleForMappingEmToPixels(info, 1f));
    }

    /// <summary>Opens <paramref name="path"/>; throws as reading it would (missing, empty, not a font).</summary>
    public static FontFace Open(string path)
    {
        var mapped = MappedFile.Open(path);
        try
        {
            return new FontFace(mapped.Memory, mapped);
        }
        catch
        {
            ((IDisposable)mapped).Dispose();
            throw;
        }
    }

    public int Ascent { get; }

    /// <summary>Below the baseline: negative.</summary>
    public int Descent { get; }

    public int UnitsPerEm { get; }

    /// <summary>The file's bytes, for the shaper; valid until the face is disposed.</summary>
    public ReadOnlyMemory<byte> Bytes => memory;

    /// <summary>Where <see cref="Bytes"/> start, pinned until the face is disposed.</summary>
    public byte* Pointer => (byte*)pin.Pointer;

    /// <summary>The glyph for <paramref name="codepoint"/>, 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Whether <paramref name="glyph"/> has an outline to draw (a colour-bitmap font's have none).</summary>
    public bool HasOutline(int glyph) => glyph > 0 && stbtt_IsGlyphEmpty(info, glyph) == 0;

    /// <summary>Font units to atlas pixels for text drawn <paramref name="pixelHeight"/> high.</summary>
    public float Scale(int pixelHeight) => stbtt_ScaleForPixelHeight(info, pixelHeight);

    public int AdvanceWidth(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>
    /// The glyph at <paramref name="scale"/>, its top placed against a line whose baseline is
    /// <paramref name="baseline"/> pixels down: the main font's, so a fallback's letters stand on
    /// the same line as its own.
    /// </summary>
    public GlyphBitmap Rasterise(int key, int glyph, float scale, int baseline, int pixelHeight)
    {
        var advance = (int)(AdvanceWidth(glyph) * scale);
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        var (width, height) = (x1 - x0, y1 - y0);
        if (glyph == 0 || stbtt_IsGlyphEmpty(info, glyph) != 0 || width <= 0 || height <= 0)
        {
            // A blank glyph (the space) still takes its advance by a cell's width in the atlas.
            var w = Math.Max(advance, 1);
            return new GlyphBitmap(key, w, pixelHeight, new byte[w * pixelHeight], 0, 0, advance);
        }
        var coverage = new byte[width * height];
        fixed (byte* to = coverage)
        {
            stbtt_MakeGlyphBitmap(info, to, width, height, width, scale, scale, glyph);
        }
        return new GlyphBitmap(key, width, height, coverage, x0, y0 + baseline, advance);
    }

    public void Dispose()
    {
        pin.Dispose();
        owner?.Dispose();
    }

    /// <summary>
    /// stb_truetype trusts the table directory: every table it names must lie inside the file, or
    /// reading it would run past the end of the mapped pages.
    /// </summary>
    private static void CheckTables(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            throw new InvalidDataException("not a TrueType or OpenType font");
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + (16 * tables) > data.Length)
        {
            throw new InvalidDataException("the font's table directory runs past its end");
        }
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + (16 * i), 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > data.Length)
            {
                throw new InvalidDataException("a table of the font runs past its end");
            }
        }
    }
}
