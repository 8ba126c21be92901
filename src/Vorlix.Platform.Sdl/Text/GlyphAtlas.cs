namespace Vorlix.Platform.Sdl;

/// <summary>Where one glyph's pixels sit in the atlas (padding excluded).</summary>
internal readonly record struct AtlasRect(int X, int Y, int Width, int Height);

/// <summary>
/// A font atlas made entirely in managed memory: glyphs packed in rows with empty padding
/// around each, as grey-and-alpha texels (white, alpha = coverage) with every mipmap level down
/// to 1x1 already filtered, so the window's thread only uploads it (the driver's own mipmap
/// generation is slow on a software renderer). Safe to build on a worker thread.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int BytesPerTexel = 2;
    private const int MinSidePixels = 64;

    /// <summary>
    /// The height is the rows used, rounded up to this: the levels drawn from (see
    /// <see cref="FontAtlas"/>) halve it exactly, so their texels are those a power-of-two height
    /// gives, without the empty rows below the last glyph.
    /// </summary>
    public const int HeightStep = 8;

    private GlyphAtlas(int width, int height, int levels, byte[] texels, byte[]? outlineTexels, GlyphBitmap[] glyphs, AtlasRect[] rects)
    {
        OutlineTexels = outlineTexels;
        Width = width;
        Height = height;
        Levels = levels;
        Texels = texels;
        Glyphs = glyphs;
        Rects = rects;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Mipmap levels in <see cref="Texels"/>, the full size first.</summary>
    public int Levels { get; }

    public byte[] Texels { get; }

    /// <summary>The same layout holding each glyph's outline instead (see <see cref="OutlineBake"/>), with its mipmaps; null when not asked for.</summary>
    public byte[]? OutlineTexels { get; }

    public GlyphBitmap[] Glyphs { get; }

    public AtlasRect[] Rects { get; }

    /// <summary>An atlas of the main font's glyphs for <paramref name="codepoints"/>, each keyed by its code point.</summary>
    public static GlyphAtlas Build(FontFace font, IReadOnlyList<int> codepoints, int pixelHeight, int padding, OutlineBake? outline = null)
    {
        var scale = font.Scale(pixelHeight);
        var baseline = (int)(font.Ascent * scale);
        return Build(codepoints.Select(c => font.Rasterise(c, font.GlyphIndex(c), scale, baseline, pixelHeight)).ToArray(), padding, outline);
    }

    public static GlyphAtlas Build(GlyphBitmap[] glyphs, int padding, OutlineBake? outline = null)
    {
        var area = glyphs.Sum(g => (long)(g.Width + (2 * padding)) * (g.Height + (2 * padding)));
        var width = MinSidePixels;
        while ((long)width * width < area * 1.3 || width < glyphs.Max(g => g.Width + (2 * padding)))
        {
            width *= 2;
        }
        var rects = Pack(glyphs, width, padding, out var usedHeight);
        var height = Math.Max(MinSidePixels, (usedHeight + HeightStep - 1) / HeightStep * HeightStep);
        var alpha = Place(glyphs, rects, width, height);
        var (texels, levels) = PaintLevels(alpha, width, height);
        var outlineTexels = outline is { } o ? PaintLevels(o.Apply(alpha, width, height), width, height).Texels : null;
        return new GlyphAtlas(width, height, levels, texels, outlineTexels, glyphs, rects);
    }

    private static AtlasRect[] Pack(GlyphBitmap[] glyphs, int width, int padding, out int usedHeight)
    {
        var rects = new AtlasRect[glyphs.Length];
        int x = padding, y = padding, rowHeight = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (x + g.Width + padding > width)
            {
                y += rowHeight + (2 * padding);
                x = padding;
                rowHeight = 0;
            }
            rects[i] = new AtlasRect(x, y, g.Width, g.Height);
            x += g.Width + (2 * padding);
            rowHeight = Math.Max(rowHeight, g.Height);
        }
        usedHeight = y + rowHeight + padding;
        return rects;
    }

    private static byte[] Place(GlyphBitmap[] glyphs, AtlasRect[] rects, int width, int height)
    {
        var alpha = new byte[width * height];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (g, r) = (glyphs[i], rects[i]);
            for (var row = 0; row < g.Height; row++)
            {
                Array.Copy(g.Coverage, row * g.Width, alpha, ((r.Y + row) * width) + r.X, g.Width);
            }
        }
        return alpha;
    }

    private static (byte[] Texels, int Levels) PaintLevels(byte[] alpha, int width, int height)
    {
        var chain = new List<(byte[] Alpha, int W, int H)> { (alpha, width, height) };
        for (var (w, h) = (width, height); w > 1 || h > 1;)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            chain.Add((Halve(chain[^1].Alpha, w, h, nw, nh), nw, nh));
            (w, h) = (nw, nh);
        }
        var texels = new byte[chain.Sum(l => l.W * l.H) * BytesPerTexel];
        var at = 0;
        foreach (var (level, _, _) in chain)
        {
            foreach (var a in level)
            {
                texels[at++] = 255;
                texels[at++] = a;
            }
        }
        return (texels, chain.Count);
    }

    /// <summary>A box filter over each 2x2 block (a 1-texel-wide side halves along one axis only).</summary>
    private static byte[] Halve(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[nw * nh];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min((2 * y) + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min((2 * x) + 1, w - 1);
                var sum = src[(y0 * w) + x0] + src[(y0 * w) + x1] + src[(y1 * w) + x0] + src[(y1 * w) + x1];
                dst[(y * nw) + x] = (byte)((sum + 2) / 4);
            }
        }
        return dst;
    }
}
