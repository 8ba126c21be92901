namespace Vorlix;

/// <summary>The daily run's start: the day's game, one player in portrait, from the game's first values.</summary>
public sealed partial class GameManager
{
    /// <summary>The Daily button and the D key: starts today's daily game where Start would start a game.</summary>
    public void btnDaily()
    {
        if (isGameStart || isLeaving || GameRecorder.instance is not { Today: { } today } recorder || recorder.Playback is not null)
        {
            return;
        }
        recorder.DailyNext = today();
        btnStart();
    }
}
