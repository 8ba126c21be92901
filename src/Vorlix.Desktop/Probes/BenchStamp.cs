using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_BENCH_FIRST_SWAP names a file: then once the second frame has ended,
/// "firstNs cpuNs secondNs" is written there, as bench/Vorlix.Bare writes it: the monotonic clock
/// when the first and second frames ended and the process's CPU time (all threads) at the first,
/// so bench/compare times both from launch to the first frame, and to the second, the same way. VORLIX_BENCH_MARKS names a file for the
/// start-up marks on the same clock, one "ns name" line each, written at the first frame that ends
/// a second or more after the first one (so the marks made beside the first frames are in it too;
/// by the clock, as a still screen runs few frames).
/// </summary>
internal static class BenchStamp
{
    private static readonly TimeSpan MarksAfter = TimeSpan.FromSeconds(1);

    public static void Attach(Func<string, string?> env, DesktopHost host)
    {
        if (env("VORLIX_BENCH_FIRST_SWAP") is { Length: > 0 } path)
        {
            var ended = 0;
            var (firstNs, cpuNs) = (0L, 0L);
            host.FrameEnded += _ =>
            {
                if (++ended == 1)
                {
                    (firstNs, cpuNs) = (Now(), (long)Environment.CpuUsage.TotalTime.TotalNanoseconds);
                }
                else if (ended == 2)
                {
                    File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture, $"{firstNs} {cpuNs} {Now()}\n"));
                }
            };
        }
        if (env("VORLIX_BENCH_MARKS") is { Length: > 0 } marksPath)
        {
            var (first, written) = (0L, false);
            host.FrameEnded += _ =>
            {
                if (first == 0)
                {
                    first = Stopwatch.GetTimestamp();
                }
                else if (!written && Stopwatch.GetElapsedTime(first) >= MarksAfter)
                {
                    written = true;
                    var text = new StringBuilder();
                    foreach (var (name, ns) in host.Startup.OnMonotonicClock())
                    {
                        text.Append(CultureInfo.InvariantCulture, $"{ns} {name}\n");
                    }
                    File.WriteAllText(marksPath, text.ToString());
                }
            };
        }
    }

    private static long Now() => (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));
}
