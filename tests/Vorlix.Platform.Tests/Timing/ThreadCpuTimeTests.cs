using System.Diagnostics;

namespace Vorlix.Platform.Tests.Timing;

/// <summary>A thread's processor time counts its own work, not its waiting nor other threads' work.</summary>
public class ThreadCpuTimeTests
{
    [Fact]
    public void Work_counts_and_waiting_does_not()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Not counted per thread there: budgets fall back to wall time.
            Assert.Null(ThreadCpuTime.Now());
            return;
        }
        var clock = ThreadCpuTime.StartClock();
        Thread.Sleep(300);
        var asleep = clock();
        var busy = new Thread(() => Spin(TimeSpan.FromMilliseconds(300)));
        busy.Start();
        busy.Join();
        var whileOthersWorked = clock() - asleep;
        Spin(TimeSpan.FromMilliseconds(300));
        var working = clock() - asleep - whileOthersWorked;

        Assert.True(working > asleep + whileOthersWorked, $"spinning counted {working}, sleeping {asleep}, another thread's spinning {whileOthersWorked}");
    }

    private static void Spin(TimeSpan wall)
    {
        var watch = Stopwatch.StartNew();
        var x = 0L;
        while (watch.Elapsed < wall)
        {
            x++;
        }
        GC.KeepAlive(x);
    }
}
