/*
 * Drives RefusalLog with a fake clock and a logger that keeps its lines, so an interval passes by
 * advancing the clock and the summaries can be read at once.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Vorlix.ScoreService.Tests;

/// <summary>Refusals summed per client and interval: one line each, however many, and a bounded number of clients.</summary>
public class RefusalLogTests
{
    [Fact]
    public void Each_interval_writes_one_line_per_client_and_sums_clients_past_the_cap()
    {
        var clock = new FakeTimeProvider();
        var log = new Lines();
        using var refusals = new RefusalLog(log, clock);
        // Even turns count 429 and odd ones 400, 2500 of each, which must end up in a single line.
        for (var i = 0; i < 5000; i++)
        {
            refusals.Count("203.0.113.9", i % 2 == 0 ? 429 : 400);
        }
        // The address above already holds one place, so MaxAddresses - 1 of these get their own
        // and the other 6 are summed under Others. That makes MaxAddresses + 1 lines.
        for (var i = 0; i < RefusalLog.MaxAddresses + 5; i++)
        {
            refusals.Count($"client-{i}", 404);
        }

        clock.Advance(RefusalLog.Interval);

        Assert.Equal(RefusalLog.MaxAddresses + 1, log.Written.Count);
        Assert.Contains("refused from 203.0.113.9 in the last 10 s: 400 x 2500, 429 x 2500", log.Written);
        Assert.Contains($"refused from {RefusalLog.Others} in the last 10 s: 404 x 6", log.Written);

        // The next interval starts empty: nothing refused, nothing written.
        clock.Advance(RefusalLog.Interval);
        Assert.Equal(RefusalLog.MaxAddresses + 1, log.Written.Count);
    }

    private sealed class Lines : ILogger
    {
        public List<string> Written { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Keeps the list whole if lines are logged from more than one thread.
            lock (Written)
            {
                Written.Add(formatter(state, exception));
            }
        }
    }
}
