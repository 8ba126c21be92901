using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService.Boards;

/// <summary>What the replay endpoint calls once a recording has verified: the game goes onto the boards.</summary>
internal sealed partial class BoardKeeper(IBoardStorage boards, TimeProvider clock, ILogger log)
{
    public IBoardStorage Boards => boards;

    /// <summary>Keeps a verified game; <paramref name="pickups"/> are the items its verification saw taken, marked on its run.</summary>
    public async Task KeepAsync(string userId, int score, byte[] recording, bool weekToo, CancellationToken ct, IReadOnlyList<Pickup>? pickups = null)
    {
        double seconds;
        string rules;
        string outline;
        try
        {
            (seconds, rules, outline) = RunOutline.Read(recording);
            outline = RunOutline.WithMarks(outline, pickups ?? []);
        }
        catch (Platform.ReplayFormatException e)
        {
            // Verified, so readable; a verifier of another build than this process is the one way here.
            LogUnread(log, e.Message);
            (seconds, rules, outline) = (0, "", "");
        }
        await boards.RecordAsync(new BoardGame(userId, score, seconds, clock.GetUtcNow(), rules, outline, recording) { WeekToo = weekToo }, ct).ConfigureAwait(false);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "a verified recording's run could not be read for the boards: {Reason}")]
    private static partial void LogUnread(ILogger logger, string reason);
}
