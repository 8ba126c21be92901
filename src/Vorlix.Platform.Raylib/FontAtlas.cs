using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The game's one font, holding only the characters it has been asked to show (ASCII plus every
/// character seen in a text). Glyphs are rasterised and packed by managed code on a worker
/// thread (raylib's own loader is native, and raylib is not safe off the window's thread); the
/// window's thread only uploads the finished atlas. The first atlas is waited for; a later one
/// (typed Hangul, a name from the network) replaces the old one the frame it is ready, at most
/// once per frame.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with mipmaps to the size drawn.</summary>
    public const int GlyphSizePixels = 64;

    private const int GlyphPaddingPixels = 4;

    /// <summary>The baked outline (see <see cref="OutlineBake"/>): as <see cref="TextPainter"/> outlines, at the atlas's size.</summary>
    private static readonly OutlineBake Outline = new(TextPainter.OutlinePerSize * GlyphSizePixels, TextPainter.OutlineColor.A / 255f);


    private readonly SortedSet<int> codepoints = [];
    private readonly Task<TrueTypeFile?> file;
    private Task<GlyphAtlas?>? pending;
    private bool dirty = true;
    private bool loaded;
    private int biasedGeneration = -1;
    private int biasHundredths;

    /// <summary>rlgl's texture parameter for GL_TEXTURE_LOD_BIAS, in hundredths.</summary>
    private const int MipmapBiasParameter = 0x4000;

    public FontAtlas(string path)
    {
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        file = Task.Run(() => File.Exists(path) ? TrueTypeFile.Open(path) : null);
    }

    public Font Font { get; private set; }

    /// <summary>The same glyphs' outlines, once the atlas with them is in (the first one goes without, for the first frame's sake).</summary>
    public Font OutlineFont { get; private set; }

    public bool HasOutline { get; private set; }

    private bool outlineAsked;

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

    /// <summary>
    /// Picks the mipmaps as if the text were drawn at the canvas's own size: drawn straight into a
    /// smaller window, trilinear filtering would choose a blurrier level than the canvas did.
    /// </summary>
    public void SampleAsCanvas(float windowScale)
    {
        var bias = windowScale < 1f ? (int)MathF.Round(100f * MathF.Log2(windowScale)) : 0;
        if (!loaded || (bias == biasHundredths && biasedGeneration == Generation))
        {
            return;
        }
        Rlgl.TextureParameters(Font.Texture.Id, MipmapBiasParameter, bias);
        if (HasOutline)
        {
            Rlgl.TextureParameters(OutlineFont.Texture.Id, MipmapBiasParameter, bias);
        }
        (biasHundredths, biasedGeneration) = (bias, Generation);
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
        if (file.IsCompletedSuccessfully)
        {
            file.Result?.Dispose();
        }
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
        var outline = outlineAsked;
        pending = Task.Run(() => Rasterise(file.Result, set, outline));
    }

    private static GlyphAtlas? Rasterise(TrueTypeFile? ttf, int[] set, bool outline) =>
        ttf is null ? null : GlyphAtlas.Build(ttf, set, GlyphSizePixels, GlyphPaddingPixels, outline ? Outline : null);

    private void Install(GlyphAtlas? atlas)
    {
        if (atlas is null)
        {
            if (!loaded)
            {
                Font = RL.GetFontDefault();
                Generation++;
            }
            return;
        }
        var texture = Upload(atlas, atlas.Texels);
        var outlineTexture = atlas.OutlineTexels is { } outlined ? Upload(atlas, outlined) : default;
        var count = atlas.Glyphs.Length;
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)Math.Max(count, 1), (nuint)sizeof(GlyphInfo));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)Math.Max(count, 1), (nuint)sizeof(Rectangle));
        for (var i = 0; i < count; i++)
        {
            var (g, r) = (atlas.Glyphs[i], atlas.Rects[i]);
            glyphs[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            recs[i] = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        Unload();
        Font = new Font
        {
            BaseSize = GlyphSizePixels,
            GlyphCount = count,
            GlyphPadding = GlyphPaddingPixels,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        // The same boxes and padding: the outline reaches about as far as the padding around each glyph.
        OutlineFont = Font with { Texture = outlineTexture };
        HasOutline = atlas.OutlineTexels is not null;
        loaded = true;
        Generation++;
        if (!outlineAsked)
        {
            // The first atlas is in: the next one, made off the critical path, carries the outlines.
            outlineAsked = true;
            dirty = true;
        }
    }

    private static Texture2D Upload(GlyphAtlas atlas, byte[] texels)
    {
        Texture2D texture;
        fixed (byte* data = texels)
        {
            texture = RL.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = atlas.Levels,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private void Unload()
    {
        if (loaded)
        {
            // The glyph tables are ours, not raylib's: only the texture goes back to it.
            RL.UnloadTexture(Font.Texture);
            if (HasOutline)
            {
                RL.UnloadTexture(OutlineFont.Texture);
                HasOutline = false;
            }
            NativeMemory.Free(Font.Glyphs);
            NativeMemory.Free(Font.Recs);
            loaded = false;
        }
    }
}
