using System.Globalization;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// With VORLIX_DEBUG=1, where the time to the first frame went, as one line per mark; and once
/// start-up has settled (two seconds after the first frame, by the clock: a still screen runs few
/// frames), the marks made after it: the rest of the art, the sounds, the score service, the
/// memory handed back.
/// </summary>
internal static class StartupLog
{
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(2);

    public static void Attach(DesktopHost host, ILog log)
    {
        var (first, settled) = (0L, false);
        var shown = 0;
        host.FrameEnded += _ =>
        {
            if (first == 0)
            {
                first = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            else if (settled || System.Diagnostics.Stopwatch.GetElapsedTime(first) < Settled)
            {
                return;
            }
            else
            {
                settled = true;
            }
            var marks = host.Startup.SinceProcessStart();
            var previous = shown > 0 ? marks[shown - 1].Ms : 0.0;
            foreach (var (name, ms) in marks.Skip(shown))
            {
                log.Debug(string.Create(CultureInfo.InvariantCulture, $"startup: {ms,7:F1} ms (+{ms - previous,6:F1}) {name}"));
                previous = ms;
            }
            shown = marks.Count;
        };
    }
}
