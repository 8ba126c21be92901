using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Pictures and clips kept between runs in real files: what a second run reads is what the first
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

    /// <summary>The kept file of <paramref name="picture"/>: with a texel too many, longer than its header says.</summary>
    private static byte[] KeptFile(PictureData picture)
    {
        var folder = Paths.NewTempDir();
        new AssetCache(folder, new MemoryLog()).Picture(picture.Id, _ => picture);
        return File.ReadAllBytes(Path.Combine(folder, picture.Id + ".px"));
    }
}
