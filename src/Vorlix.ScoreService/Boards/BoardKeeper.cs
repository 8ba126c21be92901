using System.Globalization;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// What the replay endpoint calls once a recording has verified: the game is counted and goes
/// onto its boards, everything an entry shows taken from the verification (its score, the run's
/// length and shape, the items taken), nothing read again from the file.
/// </summary>
internal sealed class BoardKeeper(IBoardStorage boards, TimeProvider clock)
{
    public IBoardStorage Boards => boards;

    /// <summary>Counts the verified game for <paramref name="userId"/> once (<paramref name="gameKey"/>) and keeps it on its boards, in one transaction.</summary>
    public Task<Storage.ClaimOutcome> CountAsync(string userId, ReplayVerdict verified, string gameKey, byte[] recording, CancellationToken ct) =>
        boards.CountAsync(Entry(userId, verified, recording, clock.GetUtcNow()), gameKey, ct);

    public static BoardGame Entry(string userId, ReplayVerdict verified, byte[] recording, DateTimeOffset at) => new(
        userId,
        verified.Score,
        verified.RunSeconds,
        at,
        verified.RulesVersion.ToString(CultureInfo.InvariantCulture),
        RunOutline.WithMarks(RunOutline.Of(verified.Run), verified.Pickups),
        recording,
        DayOf(verified));

    /// <summary>A daily game verified past its day and the grace after it: it counts on no day, so nowhere.</summary>
    public bool TooLate(ReplayVerdict verified) => DayOf(verified) is { } day && !DailyRun.InWindow(day, clock.GetUtcNow());

    private static DateOnly? DayOf(ReplayVerdict verified) => verified.Daily is { } text && DailyRun.TryParse(text, out var day) ? day : null;
}
