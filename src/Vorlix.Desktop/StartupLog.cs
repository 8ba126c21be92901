using System.Globalization;
using Vorlix.Platform;
using Vorlix.Platform.Raylib;

namespace Vorlix.Desktop;

/// <summary>With VORLIX_DEBUG=1, where the time to the first frame went, as one line per mark.</summary>
internal static class StartupLog
{
    public static void Attach(DesktopHost host, ILog log)
    {
        var done = false;
        host.FrameEnded += _ =>
        {
            if (done)
            {
                return;
            }
            done = true;
            var previous = 0.0;
            foreach (var (name, ms) in host.Startup.SinceProcessStart())
            {
                log.Debug(string.Create(CultureInfo.InvariantCulture, $"startup: {ms,7:F1} ms (+{ms - previous,6:F1}) {name}"));
                previous = ms;
            }
        };
    }
}
