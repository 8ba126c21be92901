using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// The exit sends this week's best game beside the all-time best, to a real score service: each
/// arrives once, waits out a service that cannot judge it, and is never sent again once judged.
/// </summary>
public sealed class WeekUploadTests : IDisposable
{
    private const string ReplayPath = "/game_vorlix/replay_save.php";

    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-week-").FullName;
    private readonly SetClock clock = new(DateTimeOffset.UtcNow.AddDays(-7));

    /// <summary>When the last game played was left, on its host's clock.</summary>
    private double leftAt;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Replays => Path.Combine(folder, "replays");

    private string ThisWeek => GameWeek.Of(DateTimeOffset.UtcNow);

    [Fact]
    public async Task Both_bests_wait_out_a_silent_service_and_arrive_once_at_the_next_exit()
    {
        // Last week's game is the all-time best; this week's is lower, so it is this week's best only.
        var allTime = Play(seed: 5, "주간", score: 3, service: "http://127.0.0.1:1");
        var lastWeek = GameWeek.Of(clock.GetUtcNow());
        clock.At = DateTimeOffset.UtcNow;
        using (var silent = new SilentService())
        {
            var week = Play(seed: 6, "주간", score: 1, service: silent.Address);
            Assert.True(week < allTime, $"this week's game scored {week}, the all-time best {allTime}");
        }
        Assert.True(File.Exists(Path.Combine(Replays, $"best-week-{ThisWeek}.vrx")));
        Assert.False(File.Exists(Path.Combine(Replays, $"best-week-{lastWeek}.vrx")), "last week's best is kept no longer");
        Assert.False(File.Exists(Path.Combine(Replays, "sent-best.txt")));
        Assert.False(File.Exists(Path.Combine(Replays, "sent-week.txt")));

        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--verified-only");
        Assert.Equal(2, Exit("주간", server.Address));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(Replays, "sent-best.txt")) && File.Exists(Path.Combine(Replays, "sent-week.txt")), 5000));
        using var http = new HttpClient();
        // With --verified-only PLAY_COUNT counts the verified games: both were proven.
        var row = (await http.GetStringAsync(server.Address + ScoreQueries.List("주간"))).Split('|');
        Assert.Equal(("2", allTime.ToString(CultureInfo.InvariantCulture)), (row[5], row[2]));
        Assert.Equal(allTime, await BoardScore(http, server.Address, "all", "주간"));
        Assert.NotNull(await BoardScore(http, server.Address, "week", "주간"));

        Assert.Equal(0, Exit("주간", server.Address));
    }

    [Fact]
    public async Task This_weeks_best_that_is_also_the_all_time_best_is_sent_once()
    {
        clock.At = DateTimeOffset.UtcNow;
        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--verified-only");
        var posts = new CountingHandler();
        int score;
        using (var game = new Game(seed: 5, options: Options(server.Address), http: posts))
        {
            score = PlayAndLeave(game, "한번", 1);
            Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
            Assert.True(game.Await(() => game.Host.Web.Pending == 0, 10));
        }
        Assert.Equal(1, posts.Count(ReplayPath));
        using var http = new HttpClient();
        Assert.Equal(score, await BoardScore(http, server.Address, "all", "한번"));
        Assert.Equal(score, await BoardScore(http, server.Address, "week", "한번"));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(Replays, "sent-best.txt")), 5000));
        Assert.Equal(0, Exit("한번", server.Address));
    }

    [Fact]
    public async Task A_refused_best_of_either_kind_is_not_sent_again()
    {
        Play(seed: 5, "played", score: 3, service: "http://127.0.0.1:1");
        clock.At = DateTimeOffset.UtcNow;
        Play(seed: 6, "played", score: 1, service: "http://127.0.0.1:1");

        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--verified-only");
        // Sent for another name than the one they were played under: 422, a judgement on the games themselves.
        Assert.Equal(2, Exit("other", server.Address));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(Replays, "sent-best.txt")) && File.Exists(Path.Combine(Replays, "sent-week.txt")), 5000));
        Assert.Equal(0, Exit("played", server.Address));
        using var http = new HttpClient();
        Assert.Null(await BoardScore(http, server.Address, "all", "played"));
    }

    private GameSceneOptions Options(string service) => new() { ScoreService = Task.FromResult(service), Replays = new ReplayShelf(Replays, new MemoryLog(), clock) };

    /// <summary>Plays a game under <paramref name="name"/> to at least <paramref name="score"/> and leaves by the exit key; the score it ended with.</summary>
    private int Play(int seed, string name, int score, string service)
    {
        using var game = new Game(seed: seed, options: Options(service));
        using var inGame = game.Enter();
        var ended = PlayAndLeave(game, name, score);
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10));
        Assert.InRange(game.Host.Now - leftAt, 0.3, 3.05);
        game.Recorder.Shelf!.Flush().Wait();
        return ended;
    }

    private int PlayAndLeave(Game game, string name, int score)
    {
        game.Gm.inputName.Text = name;
        game.Host.TapKey(Key.Return);
        Assert.True(game.Host.RunUntil(() => ReplayUploadTests.TapBelowTheGap(game) && game.Gm.iScore >= score, 60));
        var ended = game.Gm.iScore;
        game.Host.Input.KeyDown(Key.Escape);
        leftAt = game.Host.Now;
        return ended;
    }

    /// <summary>Leaves from the start panel under <paramref name="name"/>; how many recordings the exit posted.</summary>
    private int Exit(string name, string service)
    {
        var posts = new CountingHandler();
        using var game = new Game(options: Options(service), http: posts);
        using var inGame = game.Enter();
        game.Gm.inputName.Text = name;
        game.Host.Input.KeyDown(Key.Escape);
        // The service proves a game in real time: so must the exit's cap run.
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
        Assert.True(game.Await(() => game.Host.Web.Pending == 0, 10), "an upload was still in flight");
        return posts.Count(ReplayPath);
    }

    /// <summary>The player's score on a board, or null when the player has no entry there.</summary>
    private static async Task<int?> BoardScore(HttpClient http, string service, string period, string player)
    {
        var around = JsonDocument.Parse(await http.GetStringAsync($"{service}/game_vorlix/boards/{period}/around?USER_ID={Uri.EscapeDataString(player)}&n=0")).RootElement;
        return around.GetProperty("entries").EnumerateArray().Where(e => e.GetProperty("player").GetString() == player).Select(e => (int?)e.GetProperty("score").GetInt32()).SingleOrDefault();
    }

    internal sealed class SetClock(DateTimeOffset at) : TimeProvider
    {
        public DateTimeOffset At { get; set; } = at;

        public override DateTimeOffset GetUtcNow() => At;
    }

    /// <summary>Real sockets underneath; counts the requests to each path.</summary>
    internal sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly ConcurrentQueue<string> paths = new();

        public int Count(string path) => paths.Count(p => p == path);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            paths.Enqueue(request.RequestUri!.AbsolutePath);
            return base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>Takes connections and never answers: a hung service.</summary>
    private sealed class SilentService : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly ConcurrentBag<TcpClient> held = [];

        public SilentService()
        {
            listener.Start();
            _ = AcceptAsync();
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        public void Dispose()
        {
            listener.Stop();
            foreach (var client in held)
            {
                client.Dispose();
            }
        }

        private async Task AcceptAsync()
        {
            try
            {
                while (true)
                {
                    held.Add(await listener.AcceptTcpClientAsync());
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }
    }
}
