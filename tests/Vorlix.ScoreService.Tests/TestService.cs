using System.Net;
using Vorlix.ScoreService.Host;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// A real score server on 127.0.0.1 with a free port over a real database, plus an HttpClient
/// that talks to it the way the game does.
/// </summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly TestDatabase? _ownedDatabase;

    private TestService(ScoreServer server, TestDatabase database, bool owned)
    {
        Server = server;
        Database = database;
        _ownedDatabase = owned ? database : null;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public ScoreServer Server { get; }
    public TestDatabase Database { get; }
    public HttpClient Http { get; }

    /// <summary>A server over a fresh database that goes away with it.</summary>
    public static async Task<TestService> StartAsync(Backend backend = Backend.Sqlite, TimeProvider? clock = null, Func<ScoreServerOptions, ScoreServerOptions>? tune = null)
    {
        var database = TestDatabase.Create(backend);
        try
        {
            return new TestService(await StartServerAsync(database, clock, tune), database, owned: true);
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>A server over a database the test keeps, for restarts and for several servers on one database.</summary>
    public static async Task<TestService> StartAsync(TestDatabase database, Func<ScoreServerOptions, ScoreServerOptions>? tune = null) =>
        new(await StartServerAsync(database, null, tune), database, owned: false);

    /// <summary>
    /// Sends the path and query byte for byte: left to itself, <see cref="Uri"/> rewrites a '%'
    /// that starts no escape into "%25", and the service would never see what a raw client sends.
    /// </summary>
    public Task<HttpResponseMessage> GetAsync(string pathAndQuery) =>
        Http.GetAsync(new Uri(Server.BaseAddress + pathAndQuery, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));

    public async Task<string> ListAsync(string userId) =>
        await ExpectOkAsync(GameUrls.List(userId));

    public Task<string> SaveAsync(string userId, int levelTop, int top, int levelCurrent, int score) =>
        ExpectOkAsync(GameUrls.Save(userId, levelTop, top, levelCurrent, score));

    public Task<string> LoginAsync(string userId, string flag) => ExpectOkAsync(GameUrls.Login(userId, flag));

    public long CountRows() => Database.CountRows();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _ownedDatabase?.Dispose();
    }

    private static Task<ScoreServer> StartServerAsync(TestDatabase database, TimeProvider? clock, Func<ScoreServerOptions, ScoreServerOptions>? tune)
    {
        // The library's own limits by default, with what the service's own executable adds
        // (PostgreSQL, the metrics page).
        var options = HostParts.With(new ScoreServerOptions { DatabasePath = database.Target, Clock = clock ?? TimeProvider.System });
        return ScoreServer.StartAsync(tune is null ? options : tune(options), CancellationToken.None);
    }

    private async Task<string> ExpectOkAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{pathAndQuery} -> {(int)response.StatusCode} {body}");
        return body;
    }
}
