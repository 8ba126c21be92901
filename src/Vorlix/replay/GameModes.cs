namespace Vorlix;

/// <summary>The modes a best game is kept for.</summary>
public enum GameMode
{
    OnePlayerPortrait,
    OnePlayerLandscape,
    TwoPlayers,
}

public static class GameModes
{
    public static GameMode Of(bool dual, bool landscape) =>
        dual ? GameMode.TwoPlayers : landscape ? GameMode.OnePlayerLandscape : GameMode.OnePlayerPortrait;

    /// <summary>The file name of a mode's best game.</summary>
    public static string BestFileName(GameMode mode) => mode switch
    {
        GameMode.OnePlayerPortrait => "best-1p-portrait.vrx",
        GameMode.OnePlayerLandscape => "best-1p-landscape.vrx",
        _ => "best-2p.vrx",
    };
}
