using Vorlix.Platform;

namespace Vorlix;

/// <summary>The exit sends the best one-player game along with the score, for the service to prove it.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// After the score's save (which waits 0.1 s), the best game the service has not judged yet;
    /// within the exit's limit, and retried at a later exit if it does not get through.
    /// </summary>
    public IEnumerator<Wait> SendBestRecording()
    {
        if (GameRecorder.instance?.Shelf is not { } shelf || mysql_manager.instance is not { } client)
        {
            yield break;
        }
        yield return Wait.Seconds(0.1f);
        StartRoutine(client.SendRecording(shelf.UnsentBest(), shelf.MarkSent));
    }
}
