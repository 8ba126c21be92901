namespace Vorlix.Platform.Sdl;

/// <summary>
/// The main font and the fonts a character it lacks is looked for in, in order. A glyph is named
/// by a key: its font's place in the chain and its index there. A fallback is opened the first
/// time a character needs it, so text the main font covers never reads another file; one that
/// cannot be opened is passed over. A character no font has gets <see cref="BoxKey"/>, drawn as
/// an empty box. Used by one worker at a time.
/// </summary>
internal sealed class FontChain : IDisposable
{
    /// <summary>The box drawn for a character no font of the chain has.</summary>
    public const int BoxKey = -1;

    private const int GlyphBits = 16;

    private readonly string[] paths;
    private readonly FontFace?[] faces;
    private readonly bool[] opened;

    public FontChain(FontFace main, IReadOnlyList<string> fallbacks)
    {
        paths = ["", .. fallbacks];
        faces = new FontFace?[paths.Length];
        opened = new bool[paths.Length];
        faces[0] = main;
        opened[0] = true;
    }

    public FontFace Main => faces[0]!;

    /// <summary>Fallback fonts opened so far.</summary>
    public int OpenedFallbacks => opened.Skip(1).Count(o => o);

    public static int FaceOf(int key) => key >> GlyphBits;

    public static int GlyphOf(int key) => key & ((1 << GlyphBits) - 1);

    public static int Key(int face, int glyph) => (face << GlyphBits) | glyph;

    /// <summary>The font at <paramref name="index"/> in the chain, opened now if it was not yet; null when it cannot be.</summary>
    public FontFace? Face(int index)
    {
        if (!opened[index])
        {
            opened[index] = true;
            try
            {
                faces[index] = File.Exists(paths[index]) ? FontFace.Open(paths[index]) : null;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                faces[index] = null;
            }
        }
        return faces[index];
    }

    public int Count => faces.Length;

    /// <summary>The first font's glyph for <paramref name="codepoint"/>, else <see cref="BoxKey"/>.</summary>
    public int Resolve(int codepoint)
    {
        for (var i = 0; i < faces.Length; i++)
        {
            if (Face(i) is { } face && face.GlyphIndex(codepoint) is var glyph and > 0)
            {
                return Key(i, glyph);
            }
        }
        return BoxKey;
    }

    /// <summary>Font units of face <paramref name="index"/> to atlas pixels: a fallback's em is the main font's.</summary>
    public float Scale(int index, int pixelHeight)
    {
        var main = Main.Scale(pixelHeight);
        return index == 0 ? main : main * Main.UnitsPerEm / Face(index)!.UnitsPerEm;
    }

    public GlyphBitmap Rasterise(int key, int pixelHeight)
    {
        var baseline = (int)(Main.Ascent * Main.Scale(pixelHeight));
        if (key == BoxKey)
        {
            return MissingBox.Make(key, pixelHeight, baseline);
        }
        var index = FaceOf(key);
        return Face(index)!.Rasterise(key, GlyphOf(key), Scale(index, pixelHeight), baseline, pixelHeight);
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            face?.Dispose();
        }
    }
}
