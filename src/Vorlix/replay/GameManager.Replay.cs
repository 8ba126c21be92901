using Vorlix.Platform;

namespace Vorlix;

/// <summary>The exit sends the best one-player games (of all time, of this week and today's daily run) along with the score, for the service to prove them.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// After the score's save (which waits 0.1 s), the all-time best, this week's best and the
    /// day's best daily game the service has not judged yet, side by side within the exit's limit; each is retried at a
    /// later exit if it does not get through.
    /// </summary>
    public IEnumerator<Wait> SendBestRecording()
    {
        if (GameRecorder.instance?.Shelf is not { } shelf || mysql_manager.instance is not { } client)
        {
            yield break;
        }
        yield return Wait.Seconds(0.1f);
        StartRoutine(client.SendRecording(shelf.UnsentBest(), shelf.MarkSent));
        StartRoutine(client.SendRecording(shelf.UnsentWeekBest(), shelf.MarkWeekSent));
        StartRoutine(client.SendRecording(shelf.UnsentDayBest(), shelf.MarkDaySent));
    }
}
