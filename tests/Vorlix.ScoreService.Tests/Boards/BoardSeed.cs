using System.Text.Json;
using Vorlix.ScoreService.Boards;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// Games put on the boards straight through the storage, as the replay endpoint does once a
/// recording verified, so a test can seed hundreds without simulating each; and the boards' JSON
/// read back over HTTP.
/// </summary>
internal static class BoardSeed
{
    public static readonly DateTimeOffset Friday = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Opens the database the way the service does, keeps the games in order, and closes it.</summary>
    public static async Task<List<IReadOnlyList<string>>> KeepAsync(TestDatabase database, IEnumerable<BoardGame> games)
    {
        await using var scores = await StorageFactory.OpenAsync(database.Target, Host.HostParts.Backends,
            new StorageSettings(Durability.Normal, TimeSpan.FromSeconds(10), TimeProvider.System), CancellationToken.None);
        using var boards = await BoardStorage.OpenAsync(scores, CancellationToken.None);
        var entered = new List<IReadOnlyList<string>>();
        foreach (var game in games)
        {
            entered.Add(await boards.RecordAsync(game, CancellationToken.None));
        }
        return entered;
    }

    /// <summary>A game with a small made-up recording and outline; the boards never look inside what they keep.</summary>
    public static BoardGame Game(string user, int score, DateTimeOffset at, double seconds = 42.5) =>
        new(user, score, seconds, at, "test-rules", "0369CFILORUX", [(byte)(score & 0xFF), 1, 2, 3]);

    public static async Task<JsonElement> JsonAsync(TestService service, string pathAndQuery)
    {
        using var response = await service.GetAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{pathAndQuery} -> {(int)response.StatusCode} {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>(rank, player, score) of each entry of an answer.</summary>
    public static List<(long Rank, string Player, int Score)> Rows(JsonElement answer) =>
        [.. answer.GetProperty("entries").EnumerateArray().Select(e =>
            (e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString()!, e.GetProperty("score").GetInt32()))];
}
