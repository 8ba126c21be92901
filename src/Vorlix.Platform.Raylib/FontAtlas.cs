using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The game's one font, holding only the characters it has been asked to show (ASCII plus every
/// character seen in a text). Glyphs are rasterised on a worker thread; the window's thread only
/// uploads the finished atlas. The first atlas is waited for; a later one (typed Hangul, a name
/// from the network) replaces the old one the frame it is ready, at most once per frame.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with mipmaps to the size drawn.</summary>
    public const int GlyphSizePixels = 64;

    private const int GlyphPaddingPixels = 4;

    private readonly SortedSet<int> codepoints = [];
    private readonly Task<byte[]?> file;
    private Task<Build?>? pending;
    private bool dirty = true;
    private bool loaded;

    public FontAtlas(string path)
    {
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        file = Task.Run(() => File.Exists(path) ? File.ReadAllBytes(path) : null);
    }

    public Font Font { get; private set; }

    /// <summary>Bumped on each new atlas: sizes measured with an older one are stale.</summary>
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

    /// <summary>Starts building the first atlas now, so it overlaps the window's start-up.</summary>
    public void Prewarm() => StartBuild();

    /// <summary>Installs a finished atlas, and starts a new one if characters were noted since.</summary>
    public void Refresh()
    {
        if (pending is not null && (pending.IsCompleted || !loaded))
        {
            Install(pending.Result);
            pending = null;
        }
        if (dirty && pending is null)
        {
            StartBuild();
            if (!loaded)
            {
                Install(pending!.Result);
                pending = null;
            }
        }
    }

    public void Dispose()
    {
        if (pending is not null)
        {
            Install(pending.Result);
            pending = null;
        }
        Unload();
    }

    private void StartBuild()
    {
        if (pending is not null)
        {
            return;
        }
        dirty = false;
        var set = new int[codepoints.Count];
        codepoints.CopyTo(set);
        pending = Task.Run(() => Rasterise(file.Result, set));
    }

    private static Build? Rasterise(byte[]? ttf, int[] set)
    {
        if (ttf is null)
        {
            return null;
        }
        fixed (byte* data = ttf)
        fixed (int* cps = set)
        {
            var glyphs = RL.LoadFontData(data, ttf.Length, GlyphSizePixels, cps, set.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, set.Length, GlyphSizePixels, GlyphPaddingPixels, 0);
            return new Build((nint)glyphs, (nint)recs, atlas, set.Length);
        }
    }

    private void Install(Build? build)
    {
        if (build is null)
        {
            if (!loaded)
            {
                Font = RL.GetFontDefault();
                Generation++;
            }
            return;
        }
        var texture = RL.LoadTextureFromImage(build.Atlas);
        RL.UnloadImage(build.Atlas);
        RL.GenTextureMipmaps(&texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        Unload();
        Font = new Font
        {
            BaseSize = GlyphSizePixels,
            GlyphCount = build.Count,
            GlyphPadding = GlyphPaddingPixels,
            Texture = texture,
            Recs = (Rectangle*)build.Recs,
            Glyphs = (GlyphInfo*)build.Glyphs,
        };
        loaded = true;
        Generation++;
    }

    private void Unload()
    {
        if (loaded)
        {
            RL.UnloadFont(Font);
            loaded = false;
        }
    }

    private sealed record Build(nint Glyphs, nint Recs, Image Atlas, int Count);
}
