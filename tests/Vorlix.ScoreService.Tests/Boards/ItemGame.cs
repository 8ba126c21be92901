namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>A real game of 40 s by "가나다", flapping towards each gap, long enough to meet items and take some of each kind.</summary>
internal static class ItemGame
{
    public const string Player = "가나다";

    public static readonly Lazy<(byte[] File, IReadOnlyList<Pickup> Taken)> Played =
        new(() => PlayedGames.Play(seed: 1, Player, gm => gm.sw.ElapsedSeconds > 40, 60));
}
