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
    }

    [Fact]
    public async Task A_save_waits_for_a_short_lock_of_another_process_instead_of_failing()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("waiter", 0, 1, 0, 1);

        using var holder = await LockHolder.StartAsync(service.Database.Target, TimeSpan.FromMilliseconds(700));
        var started = Stopwatch.GetTimestamp();
        await service.SaveAsync("waiter", 0, 2, 0, 2);

        Assert.True(Stopwatch.GetElapsedTime(started) > TimeSpan.FromMilliseconds(300), "the save did not wait for the lock");
        Assert.StartsWith("waiter|0|2|0|2|2|", await service.ListAsync("waiter"));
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
