using System.Diagnostics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Marks along the way to the first presented frame, for the test probe and the debug log.
/// Marks take a timestamp only; they are turned into milliseconds since the process started
/// once, when asked, so that marking costs nothing measurable. Safe from any thread.
/// </summary>
public sealed class StartupTimeline
{
    private readonly List<(string Name, long At)> marks = [];
    private readonly TaskCompletionSource settled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Done once start-up has settled: the art and the sounds are in and what their making left
    /// on the heaps and in the game's files' pages has gone back to the system (see
    /// <see cref="StartupMemory"/>). What the first frames do not need can start then, each
    /// part's memory not on top of the others'.
    /// </summary>
    public Task Settled => settled.Task;

    internal void MarkSettled() => settled.TrySetResult();

    public void Mark(string name)
    {
        var at = Stopwatch.GetTimestamp();
        lock (marks)
        {
            marks.Add((name, at));
        }
    }

    /// <summary>Each mark on the monotonic clock in nanoseconds, as bench/compare reads launches and the bare app's marks.</summary>
    public IReadOnlyList<(string Name, long Ns)> OnMonotonicClock()
    {
        lock (marks)
        {
            return marks
                .OrderBy(m => m.At)
                .Select(m => (m.Name, (long)(m.At * (1_000_000_000.0 / Stopwatch.Frequency))))
                .ToList();
        }
    }

    /// <summary>Each mark in milliseconds since the process started, in the order they were made.</summary>
    public IReadOnlyList<(string Name, double Ms)> SinceProcessStart()
    {
        var now = Stopwatch.GetTimestamp();
        var sinceStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        lock (marks)
        {
            return marks
                .OrderBy(m => m.At)
                .Select(m => (m.Name, sinceStartMs - Stopwatch.GetElapsedTime(m.At, now).TotalMilliseconds))
                .ToList();
        }
    }
}
