namespace Vorlix;

/// <summary>
/// The best one-player game of the week now running (ISO week, UTC), kept beside the all-time
/// bests as <c>best-week-2026-W52.vrx</c> so the exit can send it for the weekly board too. A
/// game of a later week replaces it whatever its score; only the latest week's file is kept.
/// </summary>
public sealed partial class ReplayShelf
{
    private readonly PeriodBest weekBest;

    private PeriodBest NewWeekBest() => new(
        this,
        "best-week-",
        "sent-week.txt",
        "this week's best game",
        "week's recording",
        w => w.Length == 8 && w[4] == '-' && w[5] == 'W' && w.Remove(4, 2).All(char.IsAsciiDigit),
        racesOtherRules: true);

    /// <summary>The path of a week's best game (it may not exist).</summary>
    public string WeekBestPath(string week) => weekBest.PathOf(week);

    /// <summary>
    /// This week's best game, when the service has not judged it and the all-time send does not
    /// carry it already (the same game is sent once); read once every kept game is on disk.
    /// </summary>
    public Task<byte[]?> UnsentWeekBest() => Flush().ContinueWith(_ => ReadUnsentWeekBest(), TaskScheduler.Default);

    /// <summary>The service judged this week's best: it is not sent again.</summary>
    public void MarkWeekSent(byte[] file) => weekBest.MarkSent(file);

    private byte[]? ReadUnsentWeekBest()
    {
        var now = GameWeek.Of(clock.GetUtcNow());
        // A past week's best would count on the week the service verifies it in, not its own.
        return weekBest.ReadUnsent(week => week == now, print => print == AllTimeBestPrint() || print == ReadNote(SentPath, asFingerprint: false));
    }

    private string? AllTimeBestPrint()
    {
        (int Score, double Seconds)? portrait, landscape;
        lock (gate)
        {
            portrait = best[(int)GameMode.OnePlayerPortrait];
            landscape = best[(int)GameMode.OnePlayerLandscape];
        }
        return portrait is null && landscape is null ? null : ReadNote(BestPath(AllTimeBestMode(portrait, landscape)), asFingerprint: true);
    }
}
