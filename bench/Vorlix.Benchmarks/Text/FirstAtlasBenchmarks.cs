using BenchmarkDotNet.Attributes;
using Vorlix.Content;
using Vorlix.Platform.Sdl;

namespace Vorlix.Benchmarks;

/// <summary>
/// The font work before the first frame can show text: the font opened and the first atlas
/// rasterised and packed (ASCII and the Hangul of a stored name), as the atlas worker does it,
/// then the second atlas with the baked outlines.
/// </summary>
[MemoryDiagnoser]
public class FirstAtlasBenchmarks
{
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. "가나다한글".Select(c => (int)c)];
    private static readonly OutlineBake Outline = new(TextPainter.OutlinePerSize * FontAtlas.GlyphSizePixels, TextPainter.OutlineColor.A / 255f);

    [Benchmark]
    public int FirstAtlas()
    {
        using var font = FontFace.Open(FontFiles.NanumGothicPath);
        return GlyphAtlas.Build(font, Codepoints, FontAtlas.GlyphSizePixels, FontAtlas.GlyphPaddingPixels).Texels.Length;
    }

    [Benchmark]
    public int AtlasWithOutlines()
    {
        using var font = FontFace.Open(FontFiles.NanumGothicPath);
        return GlyphAtlas.Build(font, Codepoints, FontAtlas.GlyphSizePixels, FontAtlas.GlyphPaddingPixels, Outline).Texels.Length;
    }
}
