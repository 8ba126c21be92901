using System.Globalization;
using System.Net;
using Xunit.Abstractions;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Failover;

/// <summary>
/// The primary's machine dies under load (kill -9 of its postgres) and the operator promotes the
/// synchronous standby: the service, given both hosts, answers 503 while there is no primary and
/// goes on by itself against the new one, which holds everything it acknowledged.
/// </summary>
public class FailoverTests(ITestOutputHelper output)
{
    private static readonly string[] Players = [.. Enumerable.Range(0, 12).Select(i => $"전환{i}")];

    [SkippableFact]
    public async Task What_was_acknowledged_around_a_kill_9_and_a_promotion_is_all_on_the_new_primary()
    {
        var before = ReplaySaveTests.Play("앞판", seed: 5);
        var after = ReplaySaveTests.Play("뒤판", seed: 11);
        using var pair = PostgresPair.Start();
        using var database = TestDatabase.OwnServer(pair.ServiceTarget);
        await using var service = await TestService.StartAsync(database, ConcurrencyTests.NoLimits);
        var saves = new SteadySaves();
        using var stop = new CancellationTokenSource();

        Assert.Equal(HttpStatusCode.OK, (await ReplaySaveTests.PostAsync(service, "앞판", before.File)).StatusCode);
        var running = saves.RunAsync(service.Http, Players, stop.Token);
        await WaitAsync(() => saves.Acknowledged >= 300, "saves before the kill");

        pair.KillPrimary();
        var killedAt = saves.Now;
        // No primary for a while: what the saves meet is 503, the service still up.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        saves.Mark();
        pair.PromoteStandby();
        await WaitAsync(() => saves.FirstAcknowledgedAfterMark is not null, "a save acknowledged by the new primary");
        var recovered = saves.FirstAcknowledgedAfterMark!.Value;
        var acknowledgedAtPromotion = saves.Acknowledged;
        await WaitAsync(() => saves.Acknowledged >= acknowledgedAtPromotion + 300, "saves after the promotion");
        var claimedAfter = await PostUntilAnsweredAsync(service, "뒤판", after.File);
        stop.Cancel();
        await running;
        output.WriteLine(FormattableString.Invariant(
            $"killed at {killedAt.TotalSeconds:0.00} s; first save acknowledged {recovered.TotalMilliseconds:0} ms after the promotion began; answers {saves.Describe()}"));

        Assert.Equal(HttpStatusCode.OK, claimedAfter);
        Assert.All(saves.Statuses.Keys, status => Assert.True(status is 200 or 503, $"answers were {saves.Describe()}"));
        Assert.True(saves.Statuses.GetValueOrDefault(503) > 0, $"the switch went unnoticed: {saves.Describe()}");

        // Read from the new primary itself, not through the service.
        await using var promoted = pair.ConnectStandby();
        foreach (var (player, tally) in saves.Players)
        {
            var (playCount, topScore) = ReadScore(promoted, player);
            // A save may be committed with its answer lost in the switch; never the reverse.
            Assert.InRange(playCount, tally.Acknowledged, tally.Sent);
            Assert.True(topScore >= tally.Best, $"{player}: best {topScore} < acknowledged {tally.Best}");
        }
        Assert.Equal(2L, Count(promoted, "SELECT count(*) FROM replay_claims WHERE user_id IN ('앞판', '뒤판')"));
        var board = Rows(await JsonAsync(service, "game_vorlix/boards/all"));
        Assert.Contains(board, row => row.Player == "앞판" && row.Score == before.Score);
        Assert.Contains(board, row => row.Player == "뒤판" && row.Score == after.Score);
        Assert.Equal(2L, Count(promoted, "SELECT count(*) FROM board_recordings"));
    }

    private static async Task<HttpStatusCode> PostUntilAnsweredAsync(TestService service, string player, byte[] file)
    {
        for (var tries = 0; ; tries++)
        {
            using var answer = await ReplaySaveTests.PostAsync(service, player, file);
            if (answer.StatusCode != HttpStatusCode.ServiceUnavailable || tries == 50)
            {
                return answer.StatusCode;
            }
            await Task.Delay(100);
        }
    }

    private static async Task WaitAsync(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what} within 20 s");
            await Task.Delay(10);
        }
    }

    private static (long PlayCount, int TopScore) ReadScore(Npgsql.NpgsqlConnection connection, string player)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT play_count, top_score FROM scores WHERE user_id = @id";
        command.Parameters.AddWithValue("id", player);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt32(1)) : (0, 0);
    }

    private static long Count(Npgsql.NpgsqlConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
