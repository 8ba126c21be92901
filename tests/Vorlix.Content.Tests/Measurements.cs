using System.Diagnostics;
using Xunit.Abstractions;

namespace Vorlix.Content.Tests;

/// <summary>
/// Start-up cost of generating all content, printed when VORLIX_MEASURE is set
/// (run with --logger "console;verbosity=detailed"). Numbers are reported, never asserted.
/// </summary>
public class Measurements(ITestOutputHelper output)
{
    private const int Rounds = 7;

    [SkippableFact]
    public void Print_generation_times()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VORLIX_MEASURE")), "a measuring tool, not a check: set VORLIX_MEASURE=1 to print the times");

        // The game generates once at start-up, so the very first call (code not yet compiled, pool threads
        // not yet started) is the one players wait for. Only meaningful when this test runs on its own.
        var cold = Stopwatch.StartNew();
        Parallel.ForEach(ArtBook.Ids, id => ArtBook.Draw(id));
        var coldPictures = cold.Elapsed.TotalMilliseconds;
        cold.Restart();
        Parallel.ForEach(SoundBook.Ids, id => SoundBook.Make(id));
        output.WriteLine($"first call: all pictures {coldPictures:F1} ms, all sounds {cold.Elapsed.TotalMilliseconds:F1} ms");

        Report("all pictures, parallel", () => Parallel.ForEach(ArtBook.Ids, id => ArtBook.Draw(id)));
        Report("all sounds, parallel", () => Parallel.ForEach(SoundBook.Ids, id => SoundBook.Make(id)));
        Report("everything, parallel", () => Parallel.ForEach(ArtBook.Ids.Concat(SoundBook.Ids), id =>
        {
            if (ArtBook.Ids.Contains(id))
            {
                ArtBook.Draw(id);
            }
            else
            {
                SoundBook.Make(id);
            }
        }));
        Report("all pictures, one thread", () => ArtBook.Ids.ToList().ForEach(id => ArtBook.Draw(id)));
        Report("all sounds, one thread", () => SoundBook.Ids.ToList().ForEach(id => SoundBook.Make(id)));
        foreach (var id in ArtBook.Ids)
        {
            Report($"  picture {id}", () => ArtBook.Draw(id));
        }

        foreach (var id in SoundBook.Ids)
        {
            Report($"  sound {id}", () => SoundBook.Make(id));
        }
    }

    private void Report(string what, Action run)
    {
        run();
        var times = new List<double>();
        for (var i = 0; i < Rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        output.WriteLine($"{what,-32} median {times[Rounds / 2],7:F1} ms   best {times[0],7:F1} ms");
    }
}
