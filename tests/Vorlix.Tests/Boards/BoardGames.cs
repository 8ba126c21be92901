using System.Text.Json;

namespace Vorlix.Tests.Boards;

/// <summary>The boards' twelve players and their games (<see cref="PlayedGames"/>), and the service they are sent to.</summary>
internal static class BoardGames
{
    public const string Own = "kestrel";

    /// <summary>Eleven players whose games go on the boards before <see cref="Own"/>'s, which scores nothing: the last place, twelfth.</summary>
    public static readonly string[] Others = ["amber", "basil", "cedar", "가나다", "ember", "fjord", "grove", "heath", "iris", "juniper", "lupin"];

    private static readonly Lazy<List<(string Name, byte[] File)>> Played = new(() =>
        [.. Others.Select((name, i) => (name, PlayedGames.Record(seed: 20 + i, name, seconds: 9 + (i % 4)))).Append((Own, PlayedGames.Record(seed: 40, Own, seconds: 0.5)))]);

    /// <summary>A service over a fresh database in <paramref name="folder"/>, its limits off so a test may send many games from one address.</summary>
    public static ServiceProcess Service(string folder) =>
        ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--writes-per-second", "0");

    /// <summary>Sends the twelve players' games, in order; each must be proven and kept.</summary>
    public static Task SeedAsync(string address) => PlayedGames.SendAsync(address, Played.Value);

    /// <summary>(rank, player, score) of a board answer read straight from the service.</summary>
    public static async Task<List<(long Rank, string Player, int Score)>> RowsAsync(string address, string pathAndQuery)
    {
        using var http = new HttpClient();
        using var doc = JsonDocument.Parse(await http.GetStringAsync(address + pathAndQuery));
        return [.. doc.RootElement.GetProperty("entries").EnumerateArray().Select(e =>
            (e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString()!, e.GetProperty("score").GetInt32()))];
    }
}
