namespace Vorlix.Platform.Sdl;

/// <summary>
/// The main font and the fonts a character it lacks is looked for in, in order: the shipped
/// fallbacks, then the system's own (see <see cref="SystemFonts"/>). A glyph is named by a key:
/// its font's place in the chain and its index there. A fallback is opened the first time a
/// character needs it, so text the main font covers never reads another file; one that cannot be
/// opened is passed over. A character no font has gets <see cref="BoxKey"/>, drawn as an empty
/// box. Used by one worker at a time.
/// </summary>
internal sealed class FontChain : IDisposable
{
    /// <summary>The box drawn for a character no font of the chain has.</summary>
    public const int BoxKey = -1;

    private const int GlyphBits = 16;

    private readonly List<string> paths;
    private readonly List<FontFace?> faces;
    private readonly List<bool> opened;
    private readonly int shipped;
    private readonly bool systemFonts;
    private readonly HashSet<int> asked = [];

    public FontChain(FontFace main, IReadOnlyList<string> fallbacks, bool systemFonts = true)
    {
        paths = ["", .. fallbacks];
        faces = [main, .. fallbacks.Select(_ => (FontFace?)null)];
        opened = [true, .. fallbacks.Select(_ => false)];
        shipped = paths.Count;
        this.systemFonts = systemFonts;
    }

    public FontFace Main => faces[0]!;

    /// <summary>Fallback fonts opened so far.</summary>
    public int OpenedFallbacks => opened.Skip(1).Count(o => o);

    /// <summary>System fonts taken into the chain so far.</summary>
    public int SystemFaces => paths.Count - shipped;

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

    public int Count => faces.Count;

    /// <summary>The first font's glyph for <paramref name="codepoint"/>, else <see cref="BoxKey"/>.</summary>
    public int Resolve(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            if (Face(i) is { } face && face.GlyphIndex(codepoint) is var glyph and > 0 && (i < shipped || face.HasOutline(glyph)))
            {
                return Key(i, glyph);
            }
        }
        return FromSystem(codepoint);
    }

    /// <summary>A system font with the character, taken into the chain; asked once per character.</summary>
    private int FromSystem(int codepoint)
    {
        if (!systemFonts || codepoint < 32 || !asked.Add(codepoint) || SystemFonts.Find(codepoint) is not { } path || paths.Contains(path))
        {
            return BoxKey;
        }
        paths.Add(path);
        faces.Add(null);
        opened.Add(false);
        var index = paths.Count - 1;
        return Face(index) is { } face && face.GlyphIndex(codepoint) is var glyph and > 0 && face.HasOutline(glyph) ? Key(index, glyph) : BoxKey;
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
