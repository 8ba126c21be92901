using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Vorlix.Platform.Sdl;

/// <summary>One glyph of a shaped text, in visual order: where it sits from the pen and how far it moves it, in atlas pixels.</summary>
internal readonly record struct ShapedGlyph(int Key, float OffsetX, float OffsetY, float Advance, bool Spaced);

/// <summary>
/// Shapes texts the plain path cannot draw letter by letter: right-to-left runs put in visual
/// order (see <see cref="BidiLevels"/>), Arabic letters joined, combining marks placed on their
/// base, emoji sequences kept whole. Each run of one font and one direction is shaped by
/// HarfBuzz over that font's own file; the library is loaded only when a text first needs it.
/// Used by one worker at a time, as its fonts are.
/// </summary>
internal sealed class TextShaper(FontChain chain, int pixelHeight) : IDisposable
{
    private readonly Dictionary<int, (Blob Blob, Face Face, HbFont Font)> fonts = [];
    private Buffer? buffer;

    /// <summary>
    /// True for a right-to-left letter, a combining mark, a joiner or selector, a spacing mark or
    /// an emoji modifier: what one glyph per character would draw wrongly.
    /// </summary>
    public static bool NeedsShaping(int c)
    {
        if (c < 0x0300)
        {
            return false;
        }
        return BidiLevels.IsRightToLeft(c) || !Rune.IsValid(c)
            || Rune.GetUnicodeCategory(new Rune(c)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format or UnicodeCategory.ModifierSymbol;
    }

    public static bool NeedsShaping(ReadOnlySpan<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            if (NeedsShaping(c))
            {
                return true;
            }
        }
        return false;
    }

    public ShapedGlyph[] Shape(string text)
    {
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var levels = BidiLevels.Resolve(codepoints);
        var faces = FacesOf(codepoints);
        var runs = new List<(int Start, int End, byte Level, int Face)>();
        for (var i = 0; i < codepoints.Length;)
        {
            var end = i + 1;
            while (end < codepoints.Length && levels[end] == levels[i] && faces[end] == faces[i])
            {
                end++;
            }
            runs.Add((i, end, levels[i], faces[i]));
            i = end;
        }
        var context = Array.ConvertAll(codepoints, c => (uint)c);
        var shaped = runs.Select(r => r.Face < 0 ? Boxes(r.End - r.Start) : ShapeRun(context, r.Start, r.End - r.Start, r.Level, r.Face)).ToArray();
        return [.. BidiLevels.VisualOrder(runs.Select(r => r.Level).ToArray()).SelectMany(i => shaped[i])];
    }

    public void Dispose()
    {
        buffer?.Dispose();
        foreach (var (blob, face, font) in fonts.Values)
        {
            font.Dispose();
            face.Dispose();
            blob.Dispose();
        }
    }

    /// <summary>
    /// The chain's font each character is drawn from; a mark, joiner or selector stays with the
    /// character before it where that font has it, so it is shaped with its base. -1: no font has it.
    /// </summary>
    private int[] FacesOf(int[] codepoints)
    {
        var faces = new int[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            var c = codepoints[i];
            var attached = i > 0 && faces[i - 1] >= 0 && Rune.IsValid(c)
                && Rune.GetUnicodeCategory(new Rune(c)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.ModifierSymbol;
            if (attached && (chain.Face(faces[i - 1])!.GlyphIndex(c) > 0 || Rune.GetUnicodeCategory(new Rune(c)) == UnicodeCategory.Format || IsSelector(c)))
            {
                faces[i] = faces[i - 1];
                continue;
            }
            if (attached && BothIn(codepoints[i - 1], c) is { } both)
            {
                // The base's font lacks the mark: both move to a font that has the two, so the mark is placed on it.
                faces[i - 1] = faces[i] = both;
                continue;
            }
            var key = chain.Resolve(c);
            faces[i] = key == FontChain.BoxKey ? (IsSelector(c) && i > 0 ? faces[i - 1] : -1) : FontChain.FaceOf(key);
        }
        return faces;
    }

    private int? BothIn(int baseCharacter, int mark)
    {
        for (var f = 0; f < chain.Count; f++)
        {
            if (chain.Face(f) is { } face && face.GlyphIndex(baseCharacter) > 0 && face.GlyphIndex(mark) > 0)
            {
                return f;
            }
        }
        return null;
    }

    private static bool IsSelector(int c) => c is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or 0x200D;

    private IEnumerable<ShapedGlyph> Boxes(int count)
    {
        var advance = chain.Rasterise(FontChain.BoxKey, pixelHeight).AdvanceX;
        return Enumerable.Repeat(new ShapedGlyph(FontChain.BoxKey, 0f, 0f, advance, Spaced: true), count);
    }

    private ShapedGlyph[] ShapeRun(uint[] codepoints, int start, int length, byte level, int faceIndex)
    {
        var font = FontFor(faceIndex);
        buffer ??= new Buffer();
        buffer.ClearContents();
        buffer.AddUtf32(codepoints, start, length);
        buffer.Direction = level % 2 == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        var joined = buffer.Script == Script.Arabic || buffer.Script == Script.Syriac || buffer.Script == Script.Nko || buffer.Script == Script.Mongolian;
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var scale = chain.Scale(faceIndex, pixelHeight);
        var glyphs = new ShapedGlyph[infos.Length];
        for (var k = 0; k < infos.Length; k++)
        {
            var glyph = (int)infos[k].Codepoint;
            var lastOfCluster = k == infos.Length - 1 || infos[k + 1].Cluster != infos[k].Cluster;
            var p = positions[k];
            glyphs[k] = new ShapedGlyph(
                glyph == 0 ? FontChain.BoxKey : FontChain.Key(faceIndex, glyph),
                p.XOffset * scale,
                -p.YOffset * scale,
                glyph == 0 ? chain.Rasterise(FontChain.BoxKey, pixelHeight).AdvanceX : p.XAdvance * scale,
                Spaced: lastOfCluster && !joined);
        }
        return glyphs;
    }

    private unsafe HbFont FontFor(int faceIndex)
    {
        if (!fonts.TryGetValue(faceIndex, out var font))
        {
            var face = chain.Face(faceIndex)!;
            var blob = new Blob((IntPtr)face.Pointer, face.Bytes.Length, MemoryMode.ReadOnly);
            var hbFace = new Face(blob, 0);
            var hbFont = new HbFont(hbFace);
            font = (blob, hbFace, hbFont);
            fonts.Add(faceIndex, font);
        }
        return font.Font;
    }
}
