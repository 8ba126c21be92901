using System.Net;
using Microsoft.Data.Sqlite;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// A real score server on 127.0.0.1 with a free port and its own temp folder, plus an HttpClient
/// that talks to it the way the game does.
/// </summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly TempFolder? _ownedFolder;

    private TestService(ScoreServer server, string databasePath, TempFolder? ownedFolder)
    {
        Server = server;
        DatabasePath = databasePath;
        _ownedFolder = ownedFolder;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public ScoreServer Server { get; }
    public string DatabasePath { get; }
    public HttpClient Http { get; }

    /// <summary>Without a path the server gets a fresh database that goes away with it.</summary>
    public static async Task<TestService> StartAsync(string? databasePath = null, TimeProvider? clock = null)
    {
        var folder = databasePath is null ? new TempFolder() : null;
        var path = databasePath ?? Path.Combine(folder!.Path, "scores.db");
        var options = new ScoreServerOptions { DatabasePath = path, Clock = clock ?? TimeProvider.System };
        return new TestService(await ScoreServer.StartAsync(options, CancellationToken.None), path, folder);
    }

    public Task<HttpResponseMessage> GetAsync(string pathAndQuery) => Http.GetAsync(pathAndQuery);

    public async Task<string> ListAsync(string userId) =>
        await ExpectOkAsync(GameUrls.List(userId));

    public Task SaveAsync(string userId, int levelTop, int top, int levelCurrent, int score) =>
        ExpectOkAsync(GameUrls.Save(userId, levelTop, top, levelCurrent, score));

    public Task LoginAsync(string userId, string flag) => ExpectOkAsync(GameUrls.Login(userId, flag));

    /// <summary>Straight from the file, so a test sees rows no endpoint would show.</summary>
    public long CountRows()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM scores";
        return (long)command.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _ownedFolder?.Dispose();
    }

    private async Task<string> ExpectOkAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{pathAndQuery} -> {(int)response.StatusCode} {body}");
        return body;
    }
}
