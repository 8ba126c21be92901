using System.Collections.Concurrent;
using System.Globalization;
using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Many saves at once, spread over one or more servers, keeping a tally of what each server
/// acknowledged so a test can hold the database to it.
/// </summary>
internal sealed class SaveLoad
{
    private readonly ConcurrentDictionary<string, int> _acknowledged = new();
    private readonly ConcurrentDictionary<string, int> _bestAcknowledged = new();
    private readonly ConcurrentDictionary<string, int> _sent = new();
    private int _refused;

    public int Refused => _refused;

    public int Acknowledged => _acknowledged.Values.Sum();

    /// <summary>Saves that reached the wire, answered or not.</summary>
    public int SentFor(string userId) => _sent.GetValueOrDefault(userId);

    public int AcknowledgedFor(string userId) => _acknowledged.GetValueOrDefault(userId);

    public int BestFor(string userId) => _bestAcknowledged.GetValueOrDefault(userId);

    /// <summary>
    /// Every user saves <paramref name="savesEach"/> times, in shuffled order, through a random
    /// client. With <paramref name="tolerateFailures"/> a request that dies with its server counts
    /// as sent but not acknowledged, and the rest of the run goes on failing fast.
    /// </summary>
    public async Task RunAsync(IReadOnlyList<string> users, int savesEach, IReadOnlyList<HttpClient> clients, int parallel,
        int seed = 0, bool tolerateFailures = false)
    {
        var random = new Random(20261223 + seed);
        var work = users.SelectMany(u => Enumerable.Range(0, savesEach).Select(_ => (
            User: u, Top: random.Next(0, 1_000_000), Client: clients[random.Next(clients.Count)]))).ToArray();
        random.Shuffle(work);

        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (item, ct) =>
        {
            var top = item.Top.ToString(CultureInfo.InvariantCulture);
            var url = GameUrls.Build("jumsu_save.php", "USER_ID", item.User,
                "LEVEL_TOP_SCORE", "1", "TOP_SCORE", top, "LEVEL_CURRENT", "1", "SCORE", top);
            _sent.AddOrUpdate(item.User, 1, (_, n) => n + 1);
            HttpResponseMessage response;
            try
            {
                response = await item.Client.GetAsync(url, ct);
            }
            // A connection cut by the kill can also surface as a bare socket error while connecting.
            catch (Exception e) when (tolerateFailures && e is HttpRequestException or System.Net.Sockets.SocketException or IOException)
            {
                return;
            }
            using var answered = response;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Interlocked.Increment(ref _refused);
                return;
            }
            _acknowledged.AddOrUpdate(item.User, 1, (_, n) => n + 1);
            _bestAcknowledged.AddOrUpdate(item.User, item.Top, (_, best) => Math.Max(best, item.Top));
        });
    }

    /// <summary>PLAY_COUNT and TOP_SCORE as the list answer shows them.</summary>
    public static (long PlayCount, int TopScore) Read(string listBody)
    {
        var fields = listBody.TrimEnd('^').Split('|');
        return (long.Parse(fields[5], CultureInfo.InvariantCulture), int.Parse(fields[2], CultureInfo.InvariantCulture));
    }
}
