using SDL;

namespace Vorlix.Platform.Sdl;

/// <summary>A shaped glyph as drawn: its place in the atlas, where it sits from the pen and how far it moves it, in atlas pixels.</summary>
internal readonly record struct PlacedGlyph(int Index, float OffsetX, float OffsetY, float Advance, bool Spaced);

/// <summary>
/// The game's font and its fallbacks (see <see cref="FontChain"/>), holding only the glyphs it has
/// been asked to show (ASCII plus every character seen in a text, and the glyphs of each text that
/// needs shaping, see <see cref="TextShaper"/>). Glyphs are shaped, rasterised and packed on a
/// worker thread; the window's thread only uploads the finished atlas. The first atlas is waited for; a
/// later one (typed Hangul, a name from the network) replaces the old one the frame it is ready,
/// at most once per frame. The renderer has no mipmaps, so the atlas's smaller levels are textures
/// of their own, and a text picks the level its size would sample.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled to the size drawn.</summary>
    public const int GlyphSizePixels = 64;

    /// <summary>
    /// Empty texels around each glyph, drawn with it: wider than the baked outline reaches (about
    /// 5 texels), so an outline is never cut by its quad's edge, and two glyphs' outlines never
    /// meet in the smaller levels, where they would draw a neighbour's sliver beside a letter.
    /// </summary>
    public const int GlyphPaddingPixels = 8;

    /// <summary>Levels kept, the full size first: the smallest serves text of an eighth of the glyph size.</summary>
    private const int MaxLevels = 4;

    /// <summary>The baked outline (see <see cref="OutlineBake"/>): as <see cref="TextPainter"/> outlines, at the atlas's size.</summary>
    private static readonly OutlineBake Outline = new(TextPainter.OutlinePerSize * GlyphSizePixels, TextPainter.OutlineColor.A / 255f);

    private readonly SortedSet<int> codepoints = [];
    private readonly SortedSet<string> shapedTexts = new(StringComparer.Ordinal);
    private readonly Task<FontChain?> file;
    private readonly string? path;
    private readonly AssetCache? kept;
    private Dictionary<int, int> indexOf = [];
    private Dictionary<string, PlacedGlyph[]> shaped = new(StringComparer.Ordinal);
    private TextShaper? shaper;
    private int boxIndex;
    private Task<BuiltAtlas?>? pending;
    private bool dirty = true;
    /// <summary>From the first atlas on: the first frame draws its text as every later frame does.</summary>
    private bool outlineAsked = true;

    /// <summary>Atlases without shaped texts, of the main font's glyphs only, are kept in <paramref name="kept"/> for the next run.</summary>
    public FontAtlas(string? path, IReadOnlyList<string>? fallbacks = null, AssetCache? kept = null)
    {
        this.path = path;
        this.kept = kept;
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        file = Task.Run(() => path is not null && File.Exists(path) ? new FontChain(FontFace.Open(path), fallbacks ?? []) : null);
    }

    /// <summary>The renderer the atlas is uploaded to; set once the window is open.</summary>
    public unsafe SDL_Renderer* Renderer { get; set; }

    public bool IsLoaded => Glyphs.Length > 0;

    public GlyphBitmap[] Glyphs { get; private set; } = [];

    public AtlasRect[] Rects { get; private set; } = [];

    /// <summary>The atlas at full size, half, a quarter...</summary>
    public GpuTexture[] Levels { get; private set; } = [];

    /// <summary>The same glyphs' outlines.</summary>
    public GpuTexture[] OutlineLevels { get; private set; } = [];

    public bool HasOutline => OutlineLevels.Length > 0;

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
        if (TextEntry.NeedsShaping(text) && shapedTexts.Add(text))
        {
            dirty = true;
        }
    }

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own or a fallback's, else the missing box (also until an atlas with it is in).</summary>
    public int Find(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : boxIndex;

    /// <summary>The shaped glyphs of <paramref name="text"/>, once an atlas holding them is in; noted for the next one otherwise.</summary>
    public bool TryShaped(string text, out PlacedGlyph[] glyphs)
    {
        if (shaped.TryGetValue(text, out glyphs!))
        {
            return true;
        }
        Note(text);
        return false;
    }

    /// <summary>
    /// The level text of <paramref name="size"/> canvas pixels samples, as mipmapping would pick it
    /// for the canvas: drawn straight into a smaller window, the same level is used, so text looks
    /// as it does through the canvas.
    /// </summary>
    public int LevelFor(float size)
    {
        var level = (int)MathF.Round(MathF.Log2(GlyphSizePixels / MathF.Max(size, 1f)));
        return Math.Clamp(level, 0, Levels.Length - 1);
    }

    /// <summary>Starts building the first atlas now, so it overlaps the window's start-up.</summary>
    public void Prewarm() => StartBuild();

    /// <summary>Installs a finished atlas, and starts a new one if characters were noted since.</summary>
    public void Refresh()
    {
        if (pending is not null && (pending.IsCompleted || !IsLoaded))
        {
            Install(pending.Result);
            pending = null;
        }
        if (dirty && pending is null)
        {
            StartBuild();
            if (!IsLoaded)
            {
                Install(pending!.Result);
                pending = null;
            }
        }
    }

    public void Dispose()
    {
        pending?.Wait();
        pending = null;
        Unload();
        shaper?.Dispose();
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
        // As with the outlines, the first atlas goes without shaping (the shaper's library loads in
        // the next one): until then such a text is drawn a glyph per character.
        var texts = outline ? shapedTexts.ToArray() : [];
        pending = Task.Run(() => Rasterise(file.Result, set, texts, outline));
    }

    private BuiltAtlas? Rasterise(FontChain? chain, int[] set, string[] texts, bool outline)
    {
        if (chain is null)
        {
            return null;
        }
        // The code points' glyphs first, in code point order, then what shaping adds, then the box.
        var keys = new List<int>();
        var placeOf = new Dictionary<int, int>();
        int Place(int key)
        {
            if (!placeOf.TryGetValue(key, out var at))
            {
                at = keys.Count;
                placeOf.Add(key, at);
                keys.Add(key);
            }
            return at;
        }
        var byCodepoint = new Dictionary<int, int>(set.Length);
        foreach (var c in set)
        {
            byCodepoint[c] = Place(chain.Resolve(c));
        }
        var placed = new Dictionary<string, PlacedGlyph[]>(StringComparer.Ordinal);
        if (texts.Length > 0)
        {
            shaper ??= new TextShaper(chain, GlyphSizePixels);
            foreach (var text in texts)
            {
                placed[text] = Array.ConvertAll(shaper.Shape(text), g => new PlacedGlyph(Place(g.Key), g.OffsetX, g.OffsetY, g.Advance, g.Spaced));
            }
        }
        var box = Place(FontChain.BoxKey);
        if (kept is not null && texts.Length == 0 && keys.TrueForAll(k => k == FontChain.BoxKey || FontChain.FaceOf(k) == 0))
        {
            // A made atlas is read back from its bytes too, so a first run draws what the next ones do.
            var bytes = kept.Bytes(KeptId(keys, outline), _ => KeptAtlas.Write(Build(chain, keys, byCodepoint, placed, box, outline)));
            if (KeptAtlas.Read(bytes, outline) is { } read && read.Box == box && read.Glyphs.Select(g => g.Key).SequenceEqual(keys)
                && read.ByCodepoint.Count == byCodepoint.Count && byCodepoint.All(p => read.ByCodepoint.TryGetValue(p.Key, out var i) && i == p.Value))
            {
                return read;
            }
        }
        return Build(chain, keys, byCodepoint, placed, box, outline);
    }

    private static BuiltAtlas Build(FontChain chain, List<int> keys, Dictionary<int, int> byCodepoint, Dictionary<string, PlacedGlyph[]> placed, int box, bool outline)
    {
        var glyphs = keys.Select(k => chain.Rasterise(k, GlyphSizePixels)).ToArray();
        var atlas = GlyphAtlas.Build(glyphs, GlyphPaddingPixels, outline ? Outline : null);
        return new BuiltAtlas(atlas.Width, atlas.Height, Math.Min(MaxLevels, atlas.Levels), atlas.Glyphs, atlas.Rects, Texels(atlas, atlas.Texels),
            atlas.OutlineTexels is { } outlined ? Texels(atlas, outlined) : null, byCodepoint, placed, box);
    }

    /// <summary>Names the atlas of <paramref name="keys"/> as this code builds it from this font file.</summary>
    private string KeptId(List<int> keys, bool outline)
    {
        var font = path is not null ? new FileInfo(path) : null;
        var hash = 14695981039346656037UL;
        void Mix(long value)
        {
            for (var i = 0; i < 8; i++, value >>= 8)
            {
                hash = (hash ^ (byte)value) * 1099511628211UL;
            }
        }
        Mix(font?.Length ?? 0);
        Mix(font?.LastWriteTimeUtc.Ticks ?? 0);
        Mix(GlyphSizePixels);
        Mix(GlyphPaddingPixels);
        Mix(MaxLevels);
        Mix(outline ? BitConverter.SingleToInt32Bits(Outline.Radius) ^ ((long)BitConverter.SingleToInt32Bits(Outline.Alpha) << 32) : 0);
        foreach (var key in keys)
        {
            Mix(key);
        }
        return "font-" + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private unsafe void Install(BuiltAtlas? built)
    {
        if (built is null || Renderer is null)
        {
            return;
        }
        var levels = Upload(built, built.Levels);
        var outlines = built.OutlineLevels is { } outlined ? Upload(built, outlined) : [];
        Unload();
        Levels = levels;
        OutlineLevels = outlines;
        Glyphs = built.Glyphs;
        Rects = built.Rects;
        indexOf = built.ByCodepoint;
        shaped = built.Shaped;
        boxIndex = built.Box;
        Generation++;
        if (!outlineAsked)
        {
            // The first atlas is in: the next one, made off the critical path, carries the outlines.
            outlineAsked = true;
            dirty = true;
        }
    }

    /// <summary>
    /// Each kept level as white texels premultiplied by the coverage, one after the other; made on
    /// the worker, so the window's thread only hands them to the renderer.
    /// </summary>
    private static byte[] Texels(GlyphAtlas atlas, byte[] greyAlpha)
    {
        var count = Math.Min(MaxLevels, atlas.Levels);
        var texels = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < count; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += w * h;
        }
        var rgba = new byte[texels * 4];
        for (var i = 0; i < texels; i++)
        {
            var a = greyAlpha[(2 * i) + 1];
            rgba[4 * i] = rgba[(4 * i) + 1] = rgba[(4 * i) + 2] = rgba[(4 * i) + 3] = a;
        }
        return rgba;
    }

    private unsafe GpuTexture[] Upload(BuiltAtlas atlas, byte[] rgba)
    {
        var count = atlas.LevelCount;
        var result = new GpuTexture[count];
        var at = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < count; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            result[level] = GpuTexture.FromRgba(Renderer, w, h, rgba.AsSpan(at, w * h * 4));
            at += w * h * 4;
        }
        return result;
    }

    private void Unload()
    {
        foreach (var t in Levels)
        {
            t.Dispose();
        }
        foreach (var t in OutlineLevels)
        {
            t.Dispose();
        }
        Levels = [];
        OutlineLevels = [];
    }
}
