using System.Diagnostics;
using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Another process (a second game's server, a person with the sqlite3 tool) holds the file's
/// write lock. Reads must not notice; writes wait up to the deadline and then say 503, never 500.
/// </summary>
public class LockedFileTests
{
    [Fact]
    public async Task While_another_process_holds_the_write_lock_lists_answer_and_saves_wait_or_say_503()
    {
        await using var service = await TestService.StartAsync(tune: ConcurrencyTests.NoLimits);
        await service.SaveAsync("listed", 0, 10, 0, 10);
        var listed = await service.ListAsync("listed");

        using var holder = await LockHolder.StartAsync(service.Database.Target, TimeSpan.FromSeconds(10));
        var saves = Enumerable.Range(0, 8).Select(worker => SaveUntilAsync(service, worker, holder.Process)).ToArray();
        var listTimes = new List<TimeSpan>();
        while (!holder.Process.HasExited)
        {
            var started = Stopwatch.GetTimestamp();
            Assert.Equal(listed, await service.ListAsync("listed"));
            listTimes.Add(Stopwatch.GetElapsedTime(started));
            await Task.Delay(50);
        }
        var outcomes = (await Task.WhenAll(saves)).SelectMany(o => o).ToList();

        // A list that waited for the lock would take the whole 2 s deadline.
        Assert.True(listTimes.Count > 50, $"{listTimes.Count} lists");
        Assert.InRange(listTimes.Max(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
        Assert.InRange(listTimes.Order().ElementAt(listTimes.Count / 2), TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
        Assert.All(outcomes, o => Assert.True(o.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"{o.Status}"));
        Assert.Contains(outcomes, o => o.Status == HttpStatusCode.ServiceUnavailable);
        Assert.All(outcomes.Where(o => o.Status == HttpStatusCode.ServiceUnavailable), o => Assert.Equal("1", o.RetryAfter));
        foreach (var saved in outcomes.Where(o => o.Status == HttpStatusCode.OK))
        {
            Assert.StartsWith($"{saved.User}|0|1|0|1|1|", await service.ListAsync(saved.User));
        }
        var unavailable = outcomes.Count(o => o.Status == HttpStatusCode.ServiceUnavailable);
        Assert.Contains($"vorlix_rejected_requests_total{{rule=\"database_unavailable\"}} {unavailable}\n", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    // Longer than the SQLite library's own retry (1 s), shorter than the 2 s deadline: only
    // SQLite's busy_timeout, set to the deadline, carries the save through.
    [Fact]
    public async Task A_save_waits_for_a_short_lock_of_another_process_instead_of_failing()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("waiter", 0, 1, 0, 1);

        using var holder = await LockHolder.StartAsync(service.Database.Target, TimeSpan.FromMilliseconds(1400));
        var started = Stopwatch.GetTimestamp();
        await service.SaveAsync("waiter", 0, 2, 0, 2);

        Assert.True(Stopwatch.GetElapsedTime(started) > TimeSpan.FromMilliseconds(1000), "the save did not wait for the lock");
        Assert.StartsWith("waiter|0|2|0|2|2|", await service.ListAsync("waiter"));
    }

    // PostgreSQL's own form of the same: a row locked by another session. The save waits no
    // longer than the deadline and says 503; reading the row does not wait at all.
    [SkippableFact]
    public async Task On_postgresql_a_save_behind_a_locked_row_says_503_at_the_deadline_while_lists_answer()
    {
        await using var service = await TestService.StartAsync(Backend.Postgres, tune: o => o with { DatabaseTimeout = TimeSpan.FromMilliseconds(500) });
        await service.SaveAsync("locked", 0, 10, 0, 10);
        var listed = await service.ListAsync("locked");

        using (var holder = service.Database.Connect())
        {
            using (var command = holder.CreateCommand())
            {
                command.CommandText = "BEGIN; SELECT 1 FROM scores WHERE user_id = 'locked' FOR UPDATE;";
                command.ExecuteNonQuery();
            }

            var started = Stopwatch.GetTimestamp();
            using var refused = await service.GetAsync(GameUrls.Save("locked", 0, 20, 0, 20));
            var waited = Stopwatch.GetElapsedTime(started);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
            Assert.InRange(waited, TimeSpan.FromMilliseconds(400), TimeSpan.FromSeconds(5));
            Assert.Equal(listed, await service.ListAsync("locked"));
        }

        await service.SaveAsync("locked", 0, 30, 0, 30);
        Assert.StartsWith("locked|0|30|0|30|2|", await service.ListAsync("locked"));
    }

    private static async Task<List<(string User, HttpStatusCode Status, string? RetryAfter)>> SaveUntilAsync(TestService service, int worker, Process holder)
    {
        var outcomes = new List<(string, HttpStatusCode, string?)>();
        for (var i = 0; !holder.HasExited || i < 3; i++)
        {
            var user = $"w{worker}-{i}";
            using var response = await service.GetAsync(GameUrls.Save(user, 0, 1, 0, 1));
            outcomes.Add((user, response.StatusCode, response.Headers.RetryAfter?.ToString()));
        }
        return outcomes;
    }
}
