using System.Globalization;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_LATENCY names a file: then each presented frame is a line "monotonicNs
/// presentedNs y press,press..." (when it reached the display on the system's monotonic clock and
/// on SDL's, player 0's height, the times of the pointer presses its step took on SDL's clock), for
/// measuring how long a click takes to show as a jump (bench/latency). Lines are kept in memory and
/// written when the game leaves.
/// </summary>
internal sealed class LatencyLog : IDisposable
{
    private readonly string path;
    private readonly Func<Scene> current;
    private readonly List<string> lines = new(60 * 60 * 10);

    private LatencyLog(string path, Func<Scene> current)
    {
        this.path = path;
        this.current = current;
    }

    public static LatencyLog? Attach(Func<string, string?> env, Func<Scene> current, DesktopHost host)
    {
        if (env("VORLIX_LATENCY") is not { Length: > 0 } path)
        {
            return null;
        }
        var log = new LatencyLog(path, current);
        host.FrameEnded += log.OnFrame;
        return log;
    }

    private void OnFrame(FrameReport report)
    {
        var player = current().SpriteRenderers.FirstOrDefault(r => r.Owner.ActiveInHierarchy && (r.ActiveMaterial.TextureId ?? r.SpriteId).StartsWith("player0", StringComparison.Ordinal));
        var y = player?.Owner.Position.Y ?? float.NaN;
        var monotonic = (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1_000_000_000.0 / System.Diagnostics.Stopwatch.Frequency));
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{monotonic} {report.PresentedNs} {y:F4} {string.Join(',', report.PressTimesNs)}"));
    }

    public void Dispose() => File.WriteAllLines(path, lines);
}
