using Vorlix.Content;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The game rasterises its font in managed code (stb_truetype's port) so that no native call runs
/// off the window's thread. Its glyphs must sit and measure as the layout was tuned with: the
/// boxes, advances and ink below are what the loader the layout was first drawn with made of the
/// same font at the same size, or every label would shift and wrap differently.
/// </summary>
public class FontRasterTests
{
    private const int SizePixels = FontAtlas.GlyphSizePixels;

    private static readonly byte[] Ttf = File.ReadAllBytes(FontFiles.NanumGothicPath);

    [Theory]
    [InlineData('A', 40, 1, 12, 39, 42, 101978)]
    [InlineData('g', 33, 3, 22, 27, 41, 104482)]
    [InlineData('0', 33, 3, 11, 28, 43, 101782)]
    [InlineData('?', 30, 5, 11, 21, 43, 49256)]
    [InlineData('%', 60, 6, 10, 48, 45, 136861)]
    [InlineData('O', 43, 3, 11, 38, 44, 117198)]
    [InlineData('가', 52, 3, 7, 49, 52, 113966)]
    [InlineData('한', 52, 2, 7, 50, 51, 173501)]
    [InlineData('뷁', 52, 2, 7, 45, 52, 214544)]
    public void A_glyph_has_the_tuned_box_advance_and_ink(char c, int advance, int offsetX, int offsetY, int width, int height, long ink)
    {
        var ours = Rasterise(new FontFace(Ttf), c);
        Assert.Equal(advance, ours.AdvanceX);
        Assert.InRange(ours.OffsetX, offsetX - 1, offsetX + 1);
        Assert.InRange(ours.OffsetY, offsetY - 1, offsetY + 1);
        Assert.InRange(ours.Width, width - 1, width + 1);
        Assert.InRange(ours.Height, height - 1, height + 1);
        // Same outline, same filled area: a wrong winding, a lost contour or a skewed curve shows here.
        var ourInk = Ink(ours.Coverage);
        Assert.InRange(ourInk, ink * 0.97, ink * 1.03);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('%')]
    [InlineData('한')]
    public void The_font_read_through_a_memory_map_draws_what_the_file_read_whole_draws(char c)
    {
        using var mapped = FontFace.Open(FontFiles.NanumGothicPath);
        var read = Rasterise(new FontFace(Ttf), c);
        var viaMap = Rasterise(mapped, c);
        Assert.Equal((read.Width, read.Height, read.OffsetX, read.OffsetY, read.AdvanceX), (viaMap.Width, viaMap.Height, viaMap.OffsetX, viaMap.OffsetY, viaMap.AdvanceX));
        Assert.Equal(read.Coverage, viaMap.Coverage);
    }

    [Fact]
    public void A_font_file_that_cannot_be_mapped_fails_as_reading_it_would()
    {
        var dir = Paths.NewTempDir();
        var empty = Path.Combine(dir, "empty.ttf");
        File.WriteAllBytes(empty, []);
        Assert.Throws<InvalidDataException>(() => FontFace.Open(empty));
        Assert.Throws<FileNotFoundException>(() => FontFace.Open(Path.Combine(dir, "missing.ttf")));
        // Mapped but not a font: the same error as the bytes give, and the map is let go.
        var text = Path.Combine(dir, "text.ttf");
        File.WriteAllText(text, "not a font at all, just some words");
        var fromBytes = Record.Exception(() => new FontFace(File.ReadAllBytes(text)));
        var fromMap = Record.Exception(() => FontFace.Open(text));
        Assert.NotNull(fromMap);
        Assert.Equal(fromBytes?.GetType(), fromMap.GetType());
        File.Delete(text);
    }

    [Fact]
    public void A_character_missing_from_the_font_takes_no_ink()
    {
        var missing = Rasterise(new FontFace(Ttf), 0x10FFFD);
        Assert.Equal(0, Ink(missing.Coverage));
    }

    [Fact]
    public void The_atlas_keeps_every_glyph_apart_and_carries_a_full_mipmap_chain()
    {
        const int Padding = FontAtlas.GlyphPaddingPixels;
        var codepoints = Enumerable.Range(32, 95).Concat("가나다라마바사한글".Select(c => (int)c)).ToArray();
        var atlas = GlyphAtlas.Build(new FontFace(Ttf), codepoints, SizePixels, Padding);
        var rects = atlas.Rects;
        for (var i = 0; i < rects.Length; i++)
        {
            var a = rects[i];
            Assert.True(a.X >= Padding && a.Y >= Padding && a.X + a.Width + Padding <= atlas.Width && a.Y + a.Height + Padding <= atlas.Height, $"glyph {i} leaves the atlas");
            for (var j = i + 1; j < rects.Length; j++)
            {
                var b = rects[j];
                var gap = 2 * Padding;
                var apart = a.X + a.Width + gap <= b.X || b.X + b.Width + gap <= a.X || a.Y + a.Height + gap <= b.Y || b.Y + b.Height + gap <= a.Y;
                Assert.True(apart, $"glyphs {i} and {j} touch within their padding");
            }
        }
        // No empty rows below the glyphs beyond what keeps the drawn levels exact halves.
        var used = rects.Max(r => r.Y + r.Height + Padding);
        Assert.True(atlas.Height % GlyphAtlas.HeightStep == 0 && atlas.Height - GlyphAtlas.HeightStep < used, $"{atlas.Height} rows for {used} used");
        var levels = 1 + (int)Math.Log2(Math.Max(atlas.Width, atlas.Height));
        Assert.Equal(levels, atlas.Levels);
        long texels = 0;
        for (int l = 0, w = atlas.Width, h = atlas.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += w * h;
        }
        Assert.Equal(texels * 2, atlas.Texels.Length);
    }

    /// <summary>
    /// Each glyph is drawn as its box plus the padding: its baked outline must fade out inside that
    /// quad (else the quad's edge cuts it hard, as on the T of "NEW BEST"), and no neighbour's ink or
    /// outline may reach into it (else a sliver of the neighbour draws beside the letter), at every
    /// level text is drawn from. The ring of texels just inside the quad's edge holds nothing.
    /// </summary>
    [Fact]
    public void Every_glyph_and_its_outline_fade_out_inside_the_quad_it_is_drawn_with()
    {
        const int Levels = 3;
        const int Pad = FontAtlas.GlyphPaddingPixels;
        var codepoints = Enumerable.Range(32, 95).Concat("NEW BEST VORLIX 가나다한".Select(c => (int)c)).Distinct().ToArray();
        var bake = new OutlineBake(TextPainter.OutlinePerSize * SizePixels, TextPainter.OutlineColor.A / 255f);
        var atlas = GlyphAtlas.Build(new FontFace(Ttf), codepoints, SizePixels, Pad, bake);
        var worst = (Alpha: 0, What: "");
        foreach (var (texels, name) in new[] { (atlas.Texels, "ink"), (atlas.OutlineTexels!, "outline") })
        {
            var offset = 0;
            for (int level = 0, w = atlas.Width, h = atlas.Height; level < Levels; level++, offset += w * h * 2, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var shrink = 1 << level;
                for (var i = 0; i < atlas.Glyphs.Length; i++)
                {
                    var r = atlas.Rects[i];
                    var x0 = (int)Math.Floor((r.X - Pad) / (double)shrink);
                    var y0 = (int)Math.Floor((r.Y - Pad) / (double)shrink);
                    var x1 = (int)Math.Ceiling((r.X + r.Width + Pad) / (double)shrink) - 1;
                    var y1 = (int)Math.Ceiling((r.Y + r.Height + Pad) / (double)shrink) - 1;
                    for (var y = y0; y <= y1; y++)
                    {
                        for (var x = x0; x <= x1; x++)
                        {
                            if (x != x0 && x != x1 && y != y0 && y != y1)
                            {
                                continue;
                            }
                            var a = x < 0 || y < 0 || x >= w || y >= h ? 0 : texels[offset + (((y * w) + x) * 2) + 1];
                            if (a > worst.Alpha)
                            {
                                worst = (a, $"{name} at level {level}, glyph '{char.ConvertFromUtf32(atlas.Glyphs[i].Key)}'");
                            }
                        }
                    }
                }
            }
        }
        Assert.True(worst.Alpha <= 4, $"the edge of a glyph's quad holds alpha {worst.Alpha}: {worst.What}");
    }

    /// <summary>
    /// The bake skips texels out of a glyph's reach and works its sample positions out once per
    /// row and column: it must give the texels the straightforward bake gives, byte for byte (the
    /// first frame's text is drawn from it), for a real atlas and for ink against the image's edges,
    /// at the radius drawn and at others.
    /// </summary>
    [Theory]
    [InlineData(TextPainter.OutlinePerSize * SizePixels)]
    [InlineData(1.5f)]
    [InlineData(0.25f)]
    [InlineData(6f)]
    public void The_outline_bake_gives_the_texels_of_the_plain_bake(float radius)
    {
        var bake = new OutlineBake(radius, TextPainter.OutlineColor.A / 255f);
        var codepoints = Enumerable.Range(32, 95).Concat("가나다한".Select(c => (int)c)).ToArray();
        var atlas = GlyphAtlas.Build(new FontFace(Ttf), codepoints, SizePixels, FontAtlas.GlyphPaddingPixels);
        var glyphs = new byte[atlas.Width * atlas.Height];
        for (var i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = atlas.Texels[(2 * i) + 1];
        }
        // Ink on every edge and corner, a lone texel, a full block and noise.
        const int W = 37, H = 23;
        var edges = new byte[W * H];
        var random = new Random(5);
        for (var i = 0; i < edges.Length; i++)
        {
            var (x, y) = (i % W, i / W);
            edges[i] = x == 0 || y == 0 || x == W - 1 || y == H - 1 ? (byte)random.Next(256) : x is > 10 and < 14 && y is > 5 and < 9 ? (byte)255 : x == 25 && y == 12 ? (byte)1 : random.Next(9) == 0 ? (byte)random.Next(256) : (byte)0;
        }
        foreach (var (alpha, w, h) in new[] { (glyphs, atlas.Width, atlas.Height), (edges, W, H), (new byte[W * H], W, H) })
        {
            Assert.Equal(bake.Reference(alpha, w, h), bake.Apply(alpha, w, h));
        }
    }

    private static GlyphBitmap Rasterise(FontFace font, int c)
    {
        var scale = font.Scale(SizePixels);
        return font.Rasterise(c, font.GlyphIndex(c), scale, (int)(font.Ascent * scale), SizePixels);
    }

    private static long Ink(ReadOnlySpan<byte> coverage)
    {
        long sum = 0;
        foreach (var b in coverage)
        {
            sum += b;
        }
        return sum;
    }
}
