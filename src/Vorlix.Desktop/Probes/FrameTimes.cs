using System.Diagnostics;
using System.Globalization;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// Off unless VORLIX_FRAME_TIMES names a file: then the time between presented frames and the
/// work of each frame (before the wait for the display) are kept, and written there as
/// "intervalMs workMs drawBytes" lines every few seconds and when the game leaves. For soak
/// runs and pacing measurements; the samples live in arrays sized up front so that recording
/// does not disturb what it measures.
/// </summary>
public sealed class FrameTimes : IDisposable
{
    private const int CapacityFrames = 60 * 60 * 30;
    private const int WriteEveryFrames = 300;

    private readonly string path;
    private readonly float[] intervalMs = new float[CapacityFrames];
    private readonly float[] workMs = new float[CapacityFrames];
    private readonly int[] drawBytes = new int[CapacityFrames];
    private long last;
    private int count;
    private int written;

    private FrameTimes(string path) => this.path = path;

    /// <summary>Null when not asked for.</summary>
    public static FrameTimes? Attach(Func<string, string?> env, DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(host);
        if (env("VORLIX_FRAME_TIMES") is not { Length: > 0 } path)
        {
            return null;
        }
        var times = new FrameTimes(path);
        host.FrameEnded += times.OnFrame;
        return times;
    }

    public void Dispose() => Write();

    private void OnFrame(FrameReport report)
    {
        var now = Stopwatch.GetTimestamp();
        if (last != 0 && count < CapacityFrames)
        {
            intervalMs[count] = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            workMs[count] = (float)report.WorkMilliseconds;
            drawBytes[count] = (int)Math.Min(int.MaxValue, report.DrawAllocatedBytes);
            count++;
            if (count - written >= WriteEveryFrames)
            {
                Write();
            }
        }
        last = now;
    }

    private void Write()
    {
        using (var w = new StreamWriter(path, append: written > 0))
        {
            for (var i = written; i < count; i++)
            {
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{intervalMs[i]:F3} {workMs[i]:F3} {drawBytes[i]}"));
            }
        }
        written = count;
    }
}
