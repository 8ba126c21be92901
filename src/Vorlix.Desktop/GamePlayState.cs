using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// What the window asks about the game: a game is under way (pausing applies), the start panel
/// shows with nothing moving (the window may rest between frames), which players play. A recording being
/// watched is neither still nor pausable by the window: it has its own pause. The window asks
/// between frames, so the game's scene is entered for each question: its values belong to its run.
/// </summary>
internal sealed class GamePlayState(Func<Scene> scene, Func<bool> watching) : IPlayState
{
    public bool InPlay => !watching() && Ask(() => GameManager.instance is { isGameStart: true });

    public bool Still => !watching() && Ask(() => GameManager.instance is { isGameStart: false });

    public bool HasPlayer(int index) => index == 0 || Ask(() => GameManager.instance is { Toggle_DualPlay.IsOn: true });

    private bool Ask(Func<bool> question)
    {
        using (scene().Enter())
        {
            return question();
        }
    }
}
