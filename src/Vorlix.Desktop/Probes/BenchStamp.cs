using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_BENCH_FIRST_SWAP names a file: then the monotonic clock (ns) is written there
/// once the first frame has been presented, as bench/Vorlix.Bare writes it, so bench/compare times
/// both from launch to the first frame the same way. VORLIX_BENCH_MARKS names a file for the
/// start-up marks on the same clock, one "ns name" line each, written a second after the first
/// frame (so the marks made beside the first frames are in it too).
/// </summary>
internal static class BenchStamp
{
    private const int MarksAfterFrames = 60;

    public static void Attach(Func<string, string?> env, DesktopHost host)
    {
        if (env("VORLIX_BENCH_FIRST_SWAP") is { Length: > 0 } path)
        {
            var done = false;
            host.FrameEnded += _ =>
            {
                if (!done)
                {
                    done = true;
                    var ns = (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));
                    File.WriteAllText(path, ns.ToString(CultureInfo.InvariantCulture) + "\n");
                }
            };
        }
        if (env("VORLIX_BENCH_MARKS") is { Length: > 0 } marksPath)
        {
            var frames = 0;
            host.FrameEnded += _ =>
            {
                if (++frames == MarksAfterFrames)
                {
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
}
