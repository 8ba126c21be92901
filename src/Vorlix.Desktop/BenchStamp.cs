using System.Diagnostics;
using System.Globalization;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_BENCH_FIRST_SWAP names a file: then the monotonic clock (ns) is written there
/// once the first frame has been presented, as bench/Vorlix.Bare writes it, so bench/compare times
/// both from launch to the first frame the same way.
/// </summary>
internal static class BenchStamp
{
    public static void Attach(Func<string, string?> env, DesktopHost host)
    {
        if (env("VORLIX_BENCH_FIRST_SWAP") is not { Length: > 0 } path)
        {
            return;
        }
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
}
