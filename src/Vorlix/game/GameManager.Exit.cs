using Vorlix.Platform;

namespace Vorlix;

/// <summary>Leaving the game, and the click operations of the jump buttons.</summary>
public sealed partial class GameManager
{
    public const float QuitDelaySeconds = 0.3f;

    public void btnPlayer0_Jump() => Player0.instance!.Jump();

    public void btnPlayer1_Jump() => Player1.instance!.Jump();

    public void btnExitYes() => StartRoutine(LOG_OFF());

    public IEnumerator<Wait> LOG_OFF()
    {
        yield return Wait.Seconds(QuitDelaySeconds);
        Scene.Application.Quit();
    }

    private void ExitKey()
    {
        SetMaxScore();
        SetMaxScore2();
        StartRoutine(LOG_OFF());
    }
}
