using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vorlix.Platform.Sdl;

/// <summary>A font atlas with its levels' texels ready for the renderer (see <see cref="FontAtlas"/>).</summary>
internal sealed record BuiltAtlas(int Width, int Height, int LevelCount, GlyphBitmap[] Glyphs, AtlasRect[] Rects, byte[] Levels, byte[]? OutlineLevels, Dictionary<int, int> ByCodepoint, Dictionary<string, PlacedGlyph[]> Shaped, int Box);

/// <summary>
/// A built font atlas as bytes, kept between runs (see <see cref="AssetCache.Bytes"/>): rasterising
/// the glyphs and baking their outlines is most of the font's work before the first frame, reading
/// it back a small part. Kept are the glyphs' places and metrics (not their coverage, which only
/// building reads), the code points' glyphs and each level's coverage, one byte a texel (the
/// renderer's texels are white premultiplied by it). Only atlases without shaped texts are kept.
/// </summary>
internal static class KeptAtlas
{
    private const int Version = 1;
    private const int HeaderInts = 7;
    private const int GlyphInts = 10;

    public static byte[] Write(BuiltAtlas atlas)
    {
        var texels = atlas.Levels.Length / 4;
        var outlined = atlas.OutlineLevels is not null;
        var bytes = new byte[(4 * (HeaderInts + (GlyphInts * atlas.Glyphs.Length) + (2 * atlas.ByCodepoint.Count))) + (texels * (outlined ? 2 : 1))];
        var at = 0;
        void Put(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
            at += 4;
        }
        foreach (var value in new[] { Version, atlas.Width, atlas.Height, atlas.LevelCount, atlas.Box, atlas.Glyphs.Length, atlas.ByCodepoint.Count })
        {
            Put(value);
        }
        for (var i = 0; i < atlas.Glyphs.Length; i++)
        {
            var (g, r) = (atlas.Glyphs[i], atlas.Rects[i]);
            foreach (var value in new[] { g.Key, g.Width, g.Height, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height })
            {
                Put(value);
            }
        }
        foreach (var (codepoint, index) in atlas.ByCodepoint.OrderBy(p => p.Key))
        {
            Put(codepoint);
            Put(index);
        }
        foreach (var rgba in outlined ? [atlas.Levels, atlas.OutlineLevels!] : new[] { atlas.Levels })
        {
            for (var i = 0; i < texels; i++)
            {
                bytes[at++] = rgba[(4 * i) + 3];
            }
        }
        return bytes;
    }

    /// <summary>The atlas in <paramref name="bytes"/>; null when they are not one of <paramref name="outlined"/> kind, or do not add up.</summary>
    public static BuiltAtlas? Read(byte[] bytes, bool outlined)
    {
        var at = 0;
        int? Take()
        {
            if (at + 4 > bytes.Length)
            {
                return null;
            }
            at += 4;
            return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at - 4));
        }
        if (Take() != Version || Take() is not (> 0 and var width) || Take() is not (> 0 and var height)
            || Take() is not (> 0 and var levels) || Take() is not { } box || Take() is not (>= 0 and var glyphCount) || Take() is not (>= 0 and var mapped))
        {
            return null;
        }
        var glyphs = new GlyphBitmap[glyphCount];
        var rects = new AtlasRect[glyphCount];
        for (var i = 0; i < glyphCount; i++)
        {
            var v = new int[GlyphInts];
            for (var k = 0; k < GlyphInts; k++)
            {
                if (Take() is not { } value)
                {
                    return null;
                }
                v[k] = value;
            }
            glyphs[i] = new GlyphBitmap(v[0], v[1], v[2], [], v[3], v[4], v[5]);
            rects[i] = new AtlasRect(v[6], v[7], v[8], v[9]);
        }
        var byCodepoint = new Dictionary<int, int>(mapped);
        for (var i = 0; i < mapped; i++)
        {
            if (Take() is not { } codepoint || Take() is not (>= 0 and var index) || index >= glyphCount || !byCodepoint.TryAdd(codepoint, index))
            {
                return null;
            }
        }
        long texels = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += (long)w * h;
        }
        if (box < 0 || box >= glyphCount || bytes.Length - at != texels * (outlined ? 2 : 1))
        {
            return null;
        }
        var rgba = Expand(bytes.AsSpan(at, (int)texels));
        var outline = outlined ? Expand(bytes.AsSpan(at + (int)texels, (int)texels)) : null;
        return new BuiltAtlas(width, height, levels, glyphs, rects, rgba, outline, byCodepoint, new(StringComparer.Ordinal), box);
    }

    private static byte[] Expand(ReadOnlySpan<byte> coverage)
    {
        var rgba = new byte[coverage.Length * 4];
        // The coverage in all four bytes of a texel, whichever their order.
        var texels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        for (var i = 0; i < coverage.Length; i++)
        {
            texels[i] = coverage[i] * 0x01010101u;
        }
        return rgba;
    }
}
