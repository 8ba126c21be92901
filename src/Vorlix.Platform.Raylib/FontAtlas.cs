using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The game's one font, loaded with only the characters it has been asked to show (ASCII plus
/// every character seen in a text). A new character reloads the atlas before the next draw, so
/// typed Hangul or a name from the network appears from the frame after it arrives.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with mipmaps to the size drawn.</summary>
    public const int GlyphSizePixels = 64;

    private readonly string path;
    private readonly SortedSet<int> codepoints = [];
    private bool dirty = true;
    private bool loaded;

    public FontAtlas(string path)
    {
        this.path = path;
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
    }

    public Font Font { get; private set; }

    /// <summary>Bumped on each reload: sizes measured with an older atlas are stale.</summary>
    public int Generation { get; private set; }

    public int CodepointCount => codepoints.Count;

    public void Note(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && codepoints.Add(rune.Value))
            {
                dirty = true;
            }
        }
    }

    /// <summary>Reloads the atlas if new characters were noted since the last load.</summary>
    public unsafe void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        Unload();
        if (!File.Exists(path))
        {
            Font = RL.GetFontDefault();
            Generation++;
            return;
        }
        var set = new int[codepoints.Count];
        codepoints.CopyTo(set);
        var pathBytes = Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* p = pathBytes)
        fixed (int* cps = set)
        {
            var font = RL.LoadFontEx((sbyte*)p, GlyphSizePixels, cps, set.Length);
            var texture = font.Texture;
            RL.GenTextureMipmaps(&texture);
            font.Texture = texture;
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
        }
        loaded = true;
        Generation++;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (loaded)
        {
            RL.UnloadFont(Font);
            loaded = false;
        }
    }
}
