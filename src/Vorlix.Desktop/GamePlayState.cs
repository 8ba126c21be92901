using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// What the window asks about the game: a game is under way (pausing applies), the start panel
/// shows with nothing moving (it may be drawn at a low rate), which players play. A recording being
/// watched is neither still nor pausable by the window: it has its own pause.
/// </summary>
internal sealed class GamePlayState(Func<bool> watching) : IPlayState
{
    public bool InPlay => !watching() && GameManager.instance is { isGameStart: true };

    public bool Still => !watching() && GameManager.instance is { isGameStart: false };

    public bool HasPlayer(int index) => index == 0 || GameManager.instance is { Toggle_DualPlay.IsOn: true };
}
