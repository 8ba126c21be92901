using System.Net;
using Microsoft.Extensions.Time.Testing;
using Vorlix.ScoreService.Boards;
using Vorlix.ScoreService.Storage;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// The page and the first board pages are kept in memory between changes, and a change by any
/// writer (here another storage on the same database, as another instance or the operator's
/// commands would be) is seen by the next request: an entry made, raised and removed.
/// </summary>
public sealed class MadePageTests
{
    public static TheoryData<Backend, string> Cases()
    {
        var rows = new TheoryData<Backend, string>();
        foreach (var backend in new[] { Backend.Sqlite, Backend.Postgres })
        {
            foreach (var path in new[] { "", "game_vorlix/boards/all", "game_vorlix/boards/week?limit=5" })
            {
                rows.Add(backend, path);
            }
        }
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task A_kept_answer_follows_every_change_of_the_boards_by_any_writer(Backend backend, string path)
    {
        await using var service = await TestService.StartAsync(backend, clock: new FakeTimeProvider(Friday));
        await KeepAsync(service.Database, [Game("가나다", 10, Friday)]);

        var (first, tag) = await GetAsync(service, path);
        Assert.Contains("가나다", first, StringComparison.Ordinal);
        Assert.Equal((first, tag), await GetAsync(service, path));
        using (var again = await Conditional(service, path, tag))
        {
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        }

        await KeepAsync(service.Database, [Game("가나다", 20, Friday.AddMinutes(1))]);
        var (raised, raisedTag) = await GetAsync(service, path);
        Assert.NotEqual(tag, raisedTag);
        Assert.Contains("20", raised, StringComparison.Ordinal);

        await RemoveAsync(service.Database, "가나다");
        var (removed, _) = await GetAsync(service, path);
        Assert.DoesNotContain("가나다", removed, StringComparison.Ordinal);
    }

    /// <summary>
    /// On PostgreSQL the service hears of changes as they commit. Its listening connection cut off
    /// (the database's own sessions ended, as a restart would), the pages still follow a change
    /// made meanwhile: it is found out, listened for again, and a page made before is not trusted.
    /// </summary>
    [SkippableFact]
    public async Task A_kept_page_follows_a_change_made_while_the_service_was_not_listening()
    {
        await using var service = await TestService.StartAsync(Backend.Postgres, clock: new FakeTimeProvider(Friday));
        await KeepAsync(service.Database, [Game("가나다", 10, Friday)]);
        var (first, _) = await GetAsync(service, "");
        Assert.Contains("가나다", first, StringComparison.Ordinal);

        // The listener's session: its last statement is the LISTEN or its ping (Npgsql sends them without the semicolon).
        var listeners = $"SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND (query LIKE 'LISTEN {BoardChangeListener.Channel}%' OR query LIKE '{BoardChangeListener.Ping.TrimEnd(';').Replace("'", "''", StringComparison.Ordinal)}%')";
        Assert.True(await Until(() => Convert.ToInt64(service.Database.Scalar(listeners), System.Globalization.CultureInfo.InvariantCulture) > 0), "no listening session to cut off");
        await KeepAsync(service.Database, [Game("라마바", 20, Friday.AddMinutes(1))]);

        // Until the cut is found out a page may be the one kept; within seconds it is not.
        Assert.True(await Until(async () => (await GetAsync(service, "")).Body.Contains("라마바", StringComparison.Ordinal)), "the page never showed the change");
    }

    private static Task<bool> Until(Func<bool> done) => Until(() => Task.FromResult(done()));

    private static async Task<bool> Until(Func<Task<bool>> done)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(10); DateTime.UtcNow < deadline; await Task.Delay(50))
        {
            if (await done())
            {
                return true;
            }
        }
        return false;
    }

    private static async Task<(string Body, string Tag)> GetAsync(TestService service, string path)
    {
        using var answer = await service.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.True(answer.Headers.CacheControl?.NoCache, path);
        return (await answer.Content.ReadAsStringAsync(), answer.Headers.ETag!.Tag);
    }

    private static Task<HttpResponseMessage> Conditional(TestService service, string path, string tag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(new System.Net.Http.Headers.EntityTagHeaderValue(tag));
        return service.Http.SendAsync(request);
    }

    private static async Task RemoveAsync(TestDatabase database, string userId)
    {
        await using var scores = await StorageFactory.OpenAsync(database.Target, Host.HostParts.Backends,
            new StorageSettings(Durability.Normal, TimeSpan.FromSeconds(10), TimeProvider.System), CancellationToken.None);
        using var boards = await BoardStorage.OpenAsync(scores, CancellationToken.None);
        Assert.Equal(2, await boards.RemovePlayerAsync(userId, CancellationToken.None));
    }
}
