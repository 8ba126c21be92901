/*
 * Checks the generated sounds by measuring their samples. The Lengths table is the expected list
 * of ids and, with Loops, feeds the theories: every sound is tested for length and level, effects
 * for quiet ends, loops for a smooth seam. Other tests compare brightness through ZeroCrossingHz
 * and repeatability through Hash. A new sound needs an entry in Lengths, and a loop also one in
 * Loops, or the id test fails.
 */
using System.Security.Cryptography;

namespace Vorlix.Content.Tests;

public class SoundBookTests
{
    /// <summary>
    /// Magnitude of the lowest 16-bit sample, so dividing by it maps samples to -1 up to just under
    /// 1.
    /// </summary>
    private const double FullScale = 32768;

    // Intended length range in seconds for every sound.
    private static readonly Dictionary<string, (double Min, double Max)> Lengths = new()
    {
        ["beep_o"] = (0.1, 0.2),
        ["beep_x"] = (0.15, 0.3),
        ["button_click"] = (0.04, 0.07),
        ["button_click2"] = (0.07, 0.14),
        ["dingdong"] = (0.28, 0.45),
        ["wrong"] = (0.22, 0.4),
        ["perfect_end"] = (1.0, 1.4),
        ["failed_end"] = (0.85, 1.2),
        ["reward_many"] = (0.85, 1.2),
        ["show_menu"] = (0.22, 0.4),
        ["jingle_chim"] = (0.4, 0.6),
        ["jingle_chim2"] = (0.4, 0.6),
        ["jingle_chim3"] = (0.4, 0.6),
        ["intro"] = (1.3, 1.7),
        ["coin"] = (0.2, 0.3),
        ["start_game"] = (0.65, 0.95),
        ["background1"] = (8, 16),
        ["background_intro"] = (5.5, 6.5),
        ["background_pause"] = (3.8, 4.2),
    };

    /// <summary>
    /// The order counts too: the id test compares this with SoundBook.LoopIds as a sequence,
    /// whereas the full id lists are sorted first.
    /// </summary>
    private static readonly string[] Loops = ["background1", "background_intro", "background_pause"];

    public static TheoryData<string> AllIds => [.. Lengths.Keys];

    public static TheoryData<string> EffectIds => [.. Lengths.Keys.Except(Loops)];

    public static TheoryData<string> LoopIds => [.. Loops];

    [Fact]
    public void Ids_are_exactly_the_sounds_the_game_asks_for()
    {
        Assert.Equal(Lengths.Keys.Order(StringComparer.Ordinal), SoundBook.Ids.Order(StringComparer.Ordinal));
        Assert.Equal(Loops, SoundBook.LoopIds);
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Sound_has_its_length_and_clean_levels(string id)
    {
        var s = SoundBook.Make(id);
        Assert.Equal(id, s.Id);
        Assert.Equal(44_100, s.SampleRate);
        Assert.InRange(s.Seconds, Lengths[id].Min, Lengths[id].Max);

        // Widened to int first, because Math.Abs throws for short.MinValue.
        var peak = s.Samples.Max(v => Math.Abs((int)v)) / FullScale;
        var isLoop = Loops.Contains(id);
        var peakDb = 20 * Math.Log10(peak);
        // As a share of full scale, effects must peak between about 0.50 and 0.89 and loops
        // between about 0.35 and 0.60, which keeps loops quieter than most effects may be.
        Assert.InRange(peakDb, isLoop ? -9 : -6, isLoop ? -4.5 : -1);
        // A sample at either limit of its type would suggest clipping.
        Assert.DoesNotContain(s.Samples, v => v is short.MaxValue or short.MinValue);
        // The mean must stay within about 65 sample steps of zero, so that the wave has no
        // constant offset.
        Assert.InRange(s.Samples.Average(v => (double)v) / FullScale, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Effect_starts_and_ends_in_silence(string id)
    {
        var s = SoundBook.Make(id).Samples;
        // One percent of full scale, about 328, for the first and last four samples; a larger jump
        // from or to silence can be heard as a click.
        const double Quiet = 0.01 * FullScale;
        for (var i = 0; i < 4; i++)
        {
            Assert.InRange(Math.Abs((int)s[i]), 0, Quiet);
            Assert.InRange(Math.Abs((int)s[^(i + 1)]), 0, Quiet);
        }
    }

    [Theory]
    [MemberData(nameof(LoopIds))]
    public void Loop_joins_end_to_start_like_any_other_pair_of_samples(string id)
    {
        var s = SoundBook.Make(id).Samples;
        var steps = new int[s.Length - 1];
        for (var i = 0; i + 1 < s.Length; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        }

        Array.Sort(steps);
        // The largest 0.1 percent of steps are left out, so a few sharp attacks can't excuse a
        // rough seam. A 4 second loop has 176,399 steps, and index 176,222 is taken.
        var typical = steps[(int)(steps.Length * 0.999)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"{id}: seam step {seam} vs 99.9th percentile {typical}");
    }

    [Fact]
    public void Jump_click_is_much_brighter_than_the_game_tune()
    {
        var click = ZeroCrossingHz(SoundBook.Make("button_click"));
        var tune = ZeroCrossingHz(SoundBook.Make("background1"));
        Assert.InRange(click, 1_200, 3_500);
        Assert.InRange(tune, 100, 1_000);
        Assert.True(click > tune * 3, $"click {click:F0} Hz vs tune {tune:F0} Hz");
    }

    [Fact]
    public void Every_sound_is_different_and_comes_out_the_same_each_time_even_in_parallel()
    {
        var first = SoundBook.Ids.ToDictionary(id => id, id => Hash(SoundBook.Make(id)));
        Assert.Equal(first.Count, first.Values.Distinct().Count());
        var again = new System.Collections.Concurrent.ConcurrentBag<SoundData>();
        // Each id is queued twice so that two threads may make the same sound at once, which would
        // expose shared state in the generator.
        Parallel.ForEach(SoundBook.Ids.Concat(SoundBook.Ids), id => again.Add(SoundBook.Make(id)));
        Assert.All(again, s => Assert.Equal(first[s.Id], Hash(s)));
    }

    [Fact]
    public void Unknown_id_throws() => Assert.Throws<ArgumentException>(() => SoundBook.Make("background9"));

    /// <summary>Half the zero-crossing rate, over the 5 ms frames that are audible: roughly where the energy sits.</summary>
    private static double ZeroCrossingHz(SoundData s)
    {
        // 220 samples at 44,100 Hz last about 5 ms.
        const int Frame = 220;
        var frames = s.Samples.Chunk(Frame).Select(f => (Samples: f, Rms: Math.Sqrt(f.Average(v => (double)v * v)))).ToList();
        var loudest = frames.Max(f => f.Rms);
        int crossings = 0, counted = 0;
        // Frames below a tenth of the loudest frame's RMS are dropped, so near-silent tails don't
        // sway the result.
        foreach (var (samples, _) in frames.Where(f => f.Rms >= loudest * 0.1))
        {
            for (var i = 1; i < samples.Length; i++)
            {
                if ((samples[i] >= 0) != (samples[i - 1] >= 0))
                {
                    crossings++;
                }
            }

            // A frame of n samples has n - 1 neighbouring pairs; pairs that straddle two frames
            // are neither examined nor counted.
            counted += samples.Length - 1;
        }

        // A wave crosses zero twice per cycle: 882 crossings in one second of samples give about
        // 441 Hz.
        return crossings / 2.0 / counted * s.SampleRate;
    }

    private static string Hash(SoundData s)
    {
        var bytes = new byte[s.Samples.Length * 2];
        // BlockCopy counts in bytes, hence the doubled length.
        Buffer.BlockCopy(s.Samples, 0, bytes, 0, bytes.Length);
        return Convert.ToHexString(SHA256.HashData(bytes));
    }
}
