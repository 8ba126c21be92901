using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Vorlix.ScoreService.Tests.Failover;

/// <summary>
/// Saves sent without pause by a few players at once until stopped, each player's saves one
/// after another; every answer's status is counted and every acknowledged save kept in the tally,
/// with the time of the first acknowledgement after a given moment.
/// </summary>
internal sealed class SteadySaves
{
    private readonly ConcurrentDictionary<int, int> _statuses = new();
    private readonly ConcurrentDictionary<string, (int Sent, int Acknowledged, int Best)> _players = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _firstAcknowledgedAfterTicks = long.MaxValue;
    private long _afterTicks = long.MaxValue;
    private int _acknowledged;

    public int Acknowledged => Volatile.Read(ref _acknowledged);

    public IReadOnlyDictionary<int, int> Statuses => _statuses;

    public IReadOnlyDictionary<string, (int Sent, int Acknowledged, int Best)> Players => _players;

    public TimeSpan Now => _clock.Elapsed;

    /// <summary>From now on, the first acknowledged save is timed (see <see cref="FirstAcknowledgedAfterMark"/>).</summary>
    public void Mark()
    {
        Interlocked.Exchange(ref _firstAcknowledgedAfterTicks, long.MaxValue);
        Interlocked.Exchange(ref _afterTicks, _clock.Elapsed.Ticks);
    }

    /// <summary>Time from <see cref="Mark"/> to the first save acknowledged after it was sent; null while none.</summary>
    public TimeSpan? FirstAcknowledgedAfterMark
    {
        get
        {
            var first = Interlocked.Read(ref _firstAcknowledgedAfterTicks);
            return first == long.MaxValue ? null : TimeSpan.FromTicks(first - Interlocked.Read(ref _afterTicks));
        }
    }

    public Task RunAsync(HttpClient http, IReadOnlyList<string> players, CancellationToken stop) =>
        Task.WhenAll(players.Select(player => Task.Run(() => PlayAsync(http, player, stop), CancellationToken.None)));

    private async Task PlayAsync(HttpClient http, string player, CancellationToken stop)
    {
        var random = new Random(player.GetHashCode(StringComparison.Ordinal));
        while (!stop.IsCancellationRequested)
        {
            var top = random.Next(1, 1_000_000);
            var sentAt = _clock.Elapsed.Ticks;
            _players.AddOrUpdate(player, (1, 0, 0), (_, p) => (p.Sent + 1, p.Acknowledged, p.Best));
            using var answer = await http.GetAsync(GameUrls.Save(player, 1, top, 1, top), CancellationToken.None);
            _statuses.AddOrUpdate((int)answer.StatusCode, 1, (_, n) => n + 1);
            if (answer.StatusCode != HttpStatusCode.OK)
            {
                // What a game does with 503: wait the Retry-After, a little shorter here.
                await Task.Delay(TimeSpan.FromMilliseconds(50), CancellationToken.None);
                continue;
            }
            _players.AddOrUpdate(player, (1, 1, top), (_, p) => (p.Sent, p.Acknowledged + 1, Math.Max(p.Best, top)));
            Interlocked.Increment(ref _acknowledged);
            if (sentAt >= Interlocked.Read(ref _afterTicks))
            {
                var now = _clock.Elapsed.Ticks;
                long seen;
                while ((seen = Interlocked.Read(ref _firstAcknowledgedAfterTicks)) > now
                    && Interlocked.CompareExchange(ref _firstAcknowledgedAfterTicks, now, seen) != seen)
                {
                }
            }
        }
    }

    public string Describe() => string.Join(", ", _statuses.OrderBy(s => s.Key).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key}: {s.Value}")));
}
