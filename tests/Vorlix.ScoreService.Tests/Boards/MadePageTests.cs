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
