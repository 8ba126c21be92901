using Vorlix.Platform;

namespace Vorlix;

/// <summary>Leaving the game, and the click operations of the jump buttons.</summary>
public sealed partial class GameManager
{
    /// <summary>The exit never quits sooner, so the upload and the "N" report are on their way.</summary>
    public const float QuitDelaySeconds = 0.3f;

    /// <summary>Nor later: a dead or slow service must not hold the player.</summary>
    public const float QuitLimitSeconds = 3.0f;

    public void btnPlayer0_Jump() => Player0.instance!.Jump();

    public void btnPlayer1_Jump() => Player1.instance!.Jump();

    public void btnExitYes() => StartRoutine(LOG_OFF());

    /// <summary>
    /// Reports "N", then quits once the score service has answered what the exit sent, no
    /// earlier than 0.3 s and no later than 3 s after the exit began.
    /// </summary>
    public IEnumerator<Wait> LOG_OFF()
    {
        isLeaving = true;
        var limit = Time.RunningTime + QuitLimitSeconds;
        StartRoutine(SaveLogin_YN_Call("N"));
        yield return Wait.Seconds(QuitDelaySeconds);
        while (mysql_manager.instance is { PendingSends: > 0 } && Time.RunningTime < limit)
        {
            yield return Wait.NextFrame;
        }
        Scene.Application.Quit();
    }

    private void ExitKey()
    {
        GameRecorder.instance?.EndGame(GameEnd.Left);
        SetMaxScore();
        SetMaxScore2();
        if (!BotPlays)
        {
            StartRoutine(SendScoreCaLL());
            StartRoutine(SendBestRecording());
        }
        StartRoutine(LOG_OFF());
    }
}
