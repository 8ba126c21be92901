using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// What the window asks about the game: a game is under way (pausing applies), the start panel
/// shows with nothing moving (it may be drawn at a low rate), which players play. A recording being
/// watched is neither still nor pausable by the window: it has its own pause. The window asks
/// between frames, so the scene shown is entered for each question: the game's values are its run's.
/// </summary>
internal sealed class GamePlayState(Func<Scene> shown, Func<bool> watching) : IPlayState
{
    public bool InPlay
    {
        get
        {
            using var entered = shown().Enter();
            return !watching() && GameManager.instance is { isGameStart: true };
        }
    }

    public bool Still
    {
        get
        {
            using var entered = shown().Enter();
            return !watching() && GameManager.instance is { isGameStart: false };
        }
    }

    public bool HasPlayer(int index)
    {
        using var entered = shown().Enter();
        return index == 0 || GameManager.instance is { Toggle_DualPlay.IsOn: true };
    }
}
