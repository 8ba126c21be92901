using System.Runtime.InteropServices;

namespace Vorlix.Platform;

/// <summary>
/// The processor time the calling thread has used, where the system counts it per thread (Linux).
/// A budget counted in it holds however busy the machine is: time the thread waits for a core
/// is not spent.
/// </summary>
public static partial class ThreadCpuTime
{
    private const int ThreadCpuClock = 3;

    /// <summary>The calling thread's processor time so far, or null where it is not known.</summary>
    public static TimeSpan? Now()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var t) != 0)
        {
            return null;
        }
        return TimeSpan.FromTicks((t.Seconds * TimeSpan.TicksPerSecond) + (t.Nanoseconds / TimeSpan.NanosecondsPerTick));
    }

    /// <summary>A clock of the calling thread's processor time from now, or of wall time where that is not known.</summary>
    public static Func<TimeSpan> StartClock()
    {
        if (Now() is { } start)
        {
            return () => (Now() ?? start) - start;
        }
#pragma warning disable RS0030 // A verification's budget, counted outside the game it verifies.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        return () => wall.Elapsed;
#pragma warning restore RS0030
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
