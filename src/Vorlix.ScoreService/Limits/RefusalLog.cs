using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService;

/// <summary>
/// Refused requests are logged as one line per client address per interval, with the count of
/// each status, instead of a line each: a client refused 10,000 times a second writes one line
/// every <see cref="Interval"/>. At most <see cref="MaxAddresses"/> addresses are told apart in an
/// interval; the rest are summed as "other addresses".
/// </summary>
internal sealed partial class RefusalLog : IDisposable
{
    public const int MaxAddresses = 1000;
    public const string Others = "other addresses";
    public const string BeforeTheRequest = "connections refused before a request was read";

    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly ILogger _log;
    private readonly ITimer _timer;
    private ConcurrentDictionary<string, ConcurrentDictionary<int, int>> _counts = new();

    public RefusalLog(ILogger log, TimeProvider clock)
    {
        _log = log;
        _timer = clock.CreateTimer(_ => Flush(), null, Interval, Interval);
    }

    public void Count(string client, int status)
    {
        var counts = _counts;
        if (!counts.ContainsKey(client) && counts.Count >= MaxAddresses)
        {
            client = Others;
        }
        counts.GetOrAdd(client, _ => new ConcurrentDictionary<int, int>()).AddOrUpdate(status, 1, (_, n) => n + 1);
    }

    /// <summary>Writes the interval's lines and starts the next interval.</summary>
    public void Flush()
    {
        var counts = Interlocked.Exchange(ref _counts, new ConcurrentDictionary<string, ConcurrentDictionary<int, int>>());
        foreach (var (client, statuses) in counts.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var said = string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key} x {s.Value}")));
            LogRefused(_log, client, Interval.TotalSeconds, said);
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "refused from {Client} in the last {Seconds} s: {Counts}")]
    private static partial void LogRefused(ILogger logger, string client, double seconds, string counts);
}
