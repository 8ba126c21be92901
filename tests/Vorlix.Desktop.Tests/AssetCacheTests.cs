using Vorlix.Content;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Pictures, clips and the font's atlas kept between runs in real files: what a second run reads is what the first
/// made, and whatever is wrong with a kept file (cut short, too long, another kind, garbage, a
/// folder that cannot be written) costs only the making again, never a wrong picture or a crash.
/// </summary>
public class AssetCacheTests
{
    private static readonly PictureData Painted = new("sky", 3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]);
    private static readonly ClipData Made = new("tone", 22050, [1, -2, 300, short.MinValue, short.MaxValue]);

    [Fact]
    public void A_second_run_reads_what_the_first_made_without_making_it_again()
    {
        var folder = Paths.NewTempDir();
        var (paints, makes) = (0, 0);
        for (var run = 0; run < 2; run++)
        {
            var cache = new AssetCache(folder, new MemoryLog());
            var picture = cache.Picture("sky", _ => { paints++; return Painted; });
            var clip = cache.Clip("tone", _ => { makes++; return Made; });
            Assert.Equal((Painted.Width, Painted.Height), (picture.Width, picture.Height));
            Assert.Equal(Painted.Rgba, picture.Rgba);
            Assert.Equal(Made.SampleRate, clip.SampleRate);
            Assert.Equal(Made.Samples, clip.Samples);
        }
        Assert.Equal((1, 1), (paints, makes));
    }

    public static TheoryData<string> Spoilt => new() { "cut short", "one byte more", "a clip's file", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_kept_picture_is_painted_again_and_mended(string how)
    {
        var folder = Paths.NewTempDir();
        new AssetCache(folder, new MemoryLog()).Picture("sky", _ => Painted);
        new AssetCache(folder, new MemoryLog()).Clip("tone", _ => Made);
        var path = Path.Combine(folder, "sky.px");
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, how switch
        {
            "cut short" => bytes[..^4],
            "one byte more" => KeptFile(Painted with { Rgba = [.. Painted.Rgba, 7] }),
            "a clip's file" => File.ReadAllBytes(Path.Combine(folder, "tone.clip")),
            "garbage" => [.. Enumerable.Repeat((byte)0x5a, bytes.Length)],
            _ => [],
        });

        var paints = 0;
        var picture = new AssetCache(folder, new MemoryLog()).Picture("sky", _ => { paints++; return Painted; });
        Assert.Equal(1, paints);
        Assert.Equal(Painted.Rgba, picture.Rgba);
        // Mended: the next run reads it again.
        new AssetCache(folder, new MemoryLog()).Picture("sky", _ => throw new InvalidOperationException("should have been kept"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_paints_every_time_and_says_so_once()
    {
        // A file where the folder should be: no directory can be made there, even as root.
        var blocked = Path.Combine(Paths.NewTempDir(), "cache");
        File.WriteAllText(blocked, "");
        var log = new MemoryLog();
        var cache = new AssetCache(blocked, log);
        var paints = 0;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(Painted.Rgba, cache.Picture("sky", _ => { paints++; return Painted; }).Rgba);
        }
        Assert.Equal(3, paints);
        Assert.Single(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Kept_bytes_are_read_back_by_the_next_run_and_made_again_when_spoilt()
    {
        var folder = Paths.NewTempDir();
        byte[] made = [1, 2, 3, 250];
        var makes = 0;
        for (var run = 0; run < 2; run++)
        {
            Assert.Equal(made, new AssetCache(folder, new MemoryLog()).Bytes("font-x", _ => { makes++; return made; }));
        }
        Assert.Equal(1, makes);
        var path = Path.Combine(folder, "font-x.bin");
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^3]);
        Assert.Equal(made, new AssetCache(folder, new MemoryLog()).Bytes("font-x", _ => { makes++; return made; }));
        Assert.Equal(2, makes);
    }

    /// <summary>
    /// The font's atlas, kept as bytes, reads back as it was built (its levels' texels, the glyphs'
    /// places and metrics, the code points' glyphs), with and without outlines; bytes that do not
    /// add up, or of the other kind, read as nothing, so the atlas is built again.
    /// </summary>
    [Fact]
    public void A_kept_font_atlas_reads_back_as_built_and_a_spoilt_one_as_nothing()
    {
        var font = new FontFace(File.ReadAllBytes(FontFiles.NanumGothicPath));
        var codepoints = Enumerable.Range(32, 95).Concat("가나다".Select(c => (int)c)).ToArray();
        var bake = new OutlineBake(TextPainter.OutlinePerSize * FontAtlas.GlyphSizePixels, TextPainter.OutlineColor.A / 255f);
        foreach (var outlined in new[] { true, false })
        {
            var atlas = GlyphAtlas.Build(font, codepoints, FontAtlas.GlyphSizePixels, FontAtlas.GlyphPaddingPixels, outlined ? bake : null);
            var levels = Math.Min(4, atlas.Levels);
            byte[] Rgba(byte[] greyAlpha) => [.. greyAlpha.Where((_, i) => i % 2 == 1).Take(greyAlpha.Length / 2).SelectMany(a => new[] { a, a, a, a })];
            var texels = 0;
            for (int l = 0, w = atlas.Width, h = atlas.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                texels += w * h;
            }
            var built = new BuiltAtlas(atlas.Width, atlas.Height, levels, atlas.Glyphs, atlas.Rects, Rgba(atlas.Texels)[..(texels * 4)],
                outlined ? Rgba(atlas.OutlineTexels!)[..(texels * 4)] : null, codepoints.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i), [], 3);
            var bytes = KeptAtlas.Write(built);

            var read = KeptAtlas.Read(bytes, outlined);
            Assert.NotNull(read);
            Assert.Equal((built.Width, built.Height, built.LevelCount, built.Box), (read.Width, read.Height, read.LevelCount, read.Box));
            Assert.Equal(built.Levels, read.Levels);
            Assert.Equal(built.OutlineLevels, read.OutlineLevels);
            Assert.Equal(built.Rects, read.Rects);
            Assert.Equal(built.Glyphs.Select(g => (g.Key, g.Width, g.Height, g.OffsetX, g.OffsetY, g.AdvanceX)), read.Glyphs.Select(g => (g.Key, g.Width, g.Height, g.OffsetX, g.OffsetY, g.AdvanceX)));
            Assert.Equal(built.ByCodepoint.OrderBy(p => p.Key), read.ByCodepoint.OrderBy(p => p.Key));

            Assert.Null(KeptAtlas.Read(bytes, !outlined));
            Assert.Null(KeptAtlas.Read(bytes[..^1], outlined));
            Assert.Null(KeptAtlas.Read([.. bytes, 0], outlined));
            Assert.Null(KeptAtlas.Read(bytes[..20], outlined));
            Assert.Null(KeptAtlas.Read([.. Enumerable.Repeat((byte)0x5a, bytes.Length)], outlined));
        }
    }

    /// <summary>A start that builds its font atlas, one that reads it back and one that keeps nothing draw the same first frame.</summary>
    [SkippableFact]
    public void The_first_frame_is_the_same_with_the_font_atlas_built_kept_or_not_kept()
    {
        Skip.If(WineGame.Active, "the cache folder named here is the Linux one");
        var cache = Paths.NewTempDir();
        var frames = new List<Screenshot>();
        foreach (var env in new[] { ("XDG_CACHE_HOME", cache), ("XDG_CACHE_HOME", cache), ("VORLIX_ART_CACHE", "0") })
        {
            var dir = Paths.NewTempDir();
            using var game = GameProcess.Start(env: [env, ("VORLIX_TEST_RENDER_DIR", dir), ("VORLIX_TEST_SAVE_FRAMES", "1")]);
            var first = Path.Combine(dir, "frame-1.ppm");
            game.WaitFor(_ => File.Exists(first), 10_000);
            Assert.True(File.Exists(first), "the game should save its first frame");
            frames.Add(Screenshot.Load(first));
        }
        Assert.Single(Directory.GetFiles(cache, "font-*.bin", SearchOption.AllDirectories));
        for (var i = 1; i < frames.Count; i++)
        {
            var differ = frames[i].PixelsDifferingFrom(frames[0]);
            Assert.True(differ == 0, $"start {i + 1}: {differ} pixels of the first frame differ from the first start's");
        }
    }

    /// <summary>The kept file of <paramref name="picture"/>: with a texel too many, longer than its header says.</summary>
    private static byte[] KeptFile(PictureData picture)
    {
        var folder = Paths.NewTempDir();
        new AssetCache(folder, new MemoryLog()).Picture(picture.Id, _ => picture);
        return File.ReadAllBytes(Path.Combine(folder, picture.Id + ".px"));
    }
}
