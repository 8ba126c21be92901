using System.Diagnostics;
using System.Globalization;

namespace Vorlix.ScoreService.Tests;

/// <summary>A separate process that takes an SQLite file's write lock (BEGIN IMMEDIATE), holds it, and lets go.</summary>
internal sealed class LockHolder : IDisposable
{
    private const string Script = """
        import sqlite3, sys, time
        db = sqlite3.connect(sys.argv[1], isolation_level=None)
        db.execute("BEGIN IMMEDIATE")
        print("locked", flush=True)
        time.sleep(float(sys.argv[2]))
        db.execute("COMMIT")
        """;

    private LockHolder(Process process) => Process = process;

    public Process Process { get; }

    public static async Task<LockHolder> StartAsync(string databasePath, TimeSpan hold)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Script);
        start.ArgumentList.Add(databasePath);
        start.ArgumentList.Add(hold.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        var holder = new LockHolder(Process.Start(start)!);
        Assert.Equal("locked", await holder.Process.StandardOutput.ReadLineAsync());
        return holder;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
        }
        Process.WaitForExit();
        Process.Dispose();
    }
}
