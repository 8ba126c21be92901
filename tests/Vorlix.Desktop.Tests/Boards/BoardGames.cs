using Vorlix.Tests.Boards;

namespace Vorlix.Desktop.Tests.Boards;

/// <summary>Players' games of the real scene, played headless through input in the test process, and sent to a score service that proves them onto its boards.</summary>
internal static class BoardGames
{
    /// <summary>
    /// The players, in the order their games are sent; the last scores nothing, so it stands last.
    /// Three: what the service takes from one address at once (its recording burst).
    /// </summary>
    public static readonly string[] Players = ["가나다", "amber", "kestrel"];

    private static readonly Lazy<byte[][]> Played = new(() =>
        [.. Players.Select((name, i) => PlayedGames.Record(seed: 30 + i, name, seconds: i == Players.Length - 1 ? 0.5 : 10))]);

    public static Task SeedAsync(string address) => PlayedGames.SendAsync(address, Players.Zip(Played.Value));
}
