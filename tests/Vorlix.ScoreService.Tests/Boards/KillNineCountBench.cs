/*
 * Plays a chosen number of recorded games against a service process that is killed five times,
 * then reads the database to see that each game was counted exactly once. The games wait in one
 * queue shared by all passes of the loop. Each pass starts a new process on the same database and
 * lets the clients drain the queue until the next kill is due. A game leaves the queue for good
 * only on a 200; otherwise its client puts it back, so the loop ends only when nothing is pending.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// The measured run of bench/service/kill9-count.sh, done only when VORLIX_BENCH_KILL9_GAMES names
/// how many games: that many genuine games, each by a player of its own, posted by 32 clients to
/// the service process, which is killed with SIGKILL several times along the way and started
/// again; a game not answered 200 is posted again, as the game does at its next exit. At the end
/// every game must be on the all-time board and on its week's, and counted once.
/// </summary>
public sealed class KillNineCountBench(ITestOutputHelper output)
{
    /// <summary>
    /// The run fails unless exactly this many kills took place, so it cannot pass undisturbed.
    /// </summary>
    private const int Kills = 5;
    private const int Clients = 32;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Every_acknowledged_game_is_on_both_boards_after_kill_9(Backend backend)
    {
        var wanted = Environment.GetEnvironmentVariable("VORLIX_BENCH_KILL9_GAMES");
        Skip.If(string.IsNullOrEmpty(wanted), "VORLIX_BENCH_KILL9_GAMES is not set: the kill -9 run is a benchmark (bench/service/kill9-count.sh)");
        var count = int.Parse(wanted, CultureInfo.InvariantCulture);
        using var database = TestDatabase.Create(backend);
        var clock = Stopwatch.StartNew();
        // A player and seed for each index (k0 with 1000, k1 with 1001) keep the games distinct,
        // so the expected totals all equal the count. They are recorded before the clock restarts,
        // which keeps recording out of the posting time.
        var games = Enumerable.Range(0, count).Select(i => (Player: $"k{i}", File: ShortGame(1000 + i, $"k{i}"))).ToList();
        var recorded = clock.Elapsed;

        var pending = new ConcurrentQueue<(string Player, byte[] File)>(games);
        var acknowledged = 0;
        var (posts, unavailable, cut) = (0, 0, 0);
        var kills = 0;
        clock.Restart();
        while (!pending.IsEmpty)
        {
            using var host = HostProcess.StartServing(database.Target, out var address, "--writes-per-second", "0", "--log-level", "Warning");
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            // Kills fall at even steps of acknowledged games: with 600 games the step is 600 / 6 =
            // 100, so they come at 100, 200, 300, 400 and 500. The division is done first and
            // rounds down. After the fifth kill the threshold can no longer be reached and the
            // pass runs until the queue is empty.
            var killAt = kills < Kills ? (count / (Kills + 1) * (kills + 1)) : int.MaxValue;
            using var stop = new CancellationTokenSource();
            var clients = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested && pending.TryDequeue(out var game))
                {
                    Interlocked.Increment(ref posts);
                    try
                    {
                        using var answer = await CountedGameTests.PostAsync(http, game.Player, game.File);
                        if (answer.StatusCode == HttpStatusCode.OK)
                        {
                            Interlocked.Increment(ref acknowledged);
                            // Skips the enqueue at the end of the loop body; every other way
                            // through the try that does not throw out of the client puts the game
                            // back.
                            continue;
                        }
                        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                        Interlocked.Increment(ref unavailable);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // The game may already be stored although its answer was lost. Posting it
                        // again is what tests that a repeat is not counted twice. A request that
                        // outlasts the 30 s timeout is tallied here too.
                        Interlocked.Increment(ref cut);
                    }
                    pending.Enqueue(game);
                }
            })).ToList();
            // The second condition ends the last pass, where the threshold is never met, and also
            // stops the wait if the clients have all failed.
            while (Volatile.Read(ref acknowledged) < killAt && clients.Any(c => !c.IsCompleted))
            {
                await Task.Delay(1);
            }
            if (killAt != int.MaxValue)
            {
                // The process dies before the clients are told to stop, so requests are still in
                // flight when it goes. Stopping first would let them finish and the kill would
                // interrupt little.
                host.Kill();
                await stop.CancelAsync();
                await host.WaitForExitAsync();
                kills++;
            }
            await stop.CancelAsync();
            // Every client must have put its unfinished game back before the loop tests the queue
            // again. This also rethrows a failed status assertion from inside a client.
            await Task.WhenAll(clients);
            // Reached with a live process only on a pass without a planned kill; this one is not
            // added to the tally.
            if (!host.HasExited)
            {
                host.Kill();
                await host.WaitForExitAsync();
            }
        }
        var posted = clock.Elapsed;

        // The backends may return counts and sums as different numeric types, so each is converted
        // to long.
        long Scalar(string sql) => Convert.ToInt64(database.Scalar(sql), CultureInfo.InvariantCulture);
        var onAllTime = Scalar("SELECT count(*) FROM board_entries WHERE period = 'all'");
        var onWeeks = Scalar("SELECT count(*) FROM board_entries WHERE period <> 'all'");
        var claims = Scalar("SELECT count(*) FROM replay_claims");
        var counted = Scalar("SELECT coalesce(sum(verified_play_count), 0) FROM scores");
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{backend}: {count} games recorded in {recorded.TotalSeconds:0.0} s, posted in {posted.TotalSeconds:0.0} s over {kills} kill -9s; " +
            $"{posts} posts, {unavailable} answered 503, {cut} cut by a kill; missing from the all-time board {count - onAllTime}, " +
            $"from the week's {count - onWeeks}; claims {claims}, verified games counted {counted}");
        // Reported before the assertions, so a failing run still leaves its figures.
        output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("VORLIX_BENCH_KILL9_OUT") is { Length: > 0 } file)
        {
            File.AppendAllText(file, line + Environment.NewLine);
        }
        Assert.Equal(Kills, kills);
        Assert.Equal((count, count, count, count), (onAllTime, onWeeks, claims, counted));
    }

    // The game's runs are per thread: one recording at a time.
    private static byte[] ShortGame(int seed, string name)
    {
        // PlayedGames.Play takes the same lock, so recordings made for other tests wait for this
        // one as well.
        lock (ReplaySaveTests.TrueGame)
        {
            return WarmUpGame.Record(seed, name);
        }
    }
}
