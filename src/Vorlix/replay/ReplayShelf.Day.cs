namespace Vorlix;

/// <summary>
/// The best daily game of the day now running (UTC), kept as <c>best-day-2027-01-04.vrx</c> so the
/// exit can send it for that day's board. Every attempt may be played; the best counts. A later
/// day's game replaces it; only the latest day's file is kept.
/// </summary>
public sealed partial class ReplayShelf
{
    private readonly PeriodBest dayBest;

    // A daily game of other rules is not kept against: the day's next game replaces it.
    private PeriodBest NewDayBest() => new(
        this,
        "best-day-",
        "sent-day.txt",
        "today's best daily game",
        "daily recording",
        d => DailyRun.TryParse(d, out var day) && DailyRun.Name(day) == d,
        racesOtherRules: false);

    public DateOnly Today => DailyRun.Of(clock.GetUtcNow());

    /// <summary>The path of a day's best daily game (it may not exist).</summary>
    public string DayBestPath(DateOnly day) => dayBest.PathOf(DailyRun.Name(day));

    /// <summary>The day's best daily game while its board still takes it, unless the service judged it; read once every kept game is on disk.</summary>
    public Task<byte[]?> UnsentDayBest() => Flush().ContinueWith(_ => ReadUnsentDayBest(), TaskScheduler.Default);

    /// <summary>The service judged the day's best: it is not sent again.</summary>
    public void MarkDaySent(byte[] file) => dayBest.MarkSent(file);

    private bool OneOfTheBests(string print) =>
        print == ReadNote(BestPath(GameMode.OnePlayerPortrait), asFingerprint: true) || print == ReadNote(BestPath(GameMode.OnePlayerLandscape), asFingerprint: true);

    private byte[]? ReadUnsentDayBest()
    {
        var now = clock.GetUtcNow();
        // Past its day's window the service counts it on no day. The week's or the all-time send
        // may carry the same game: the service counts it on every board at once.
        return dayBest.ReadUnsent(
            d => DailyRun.TryParse(d, out var day) && DailyRun.InWindow(day, now),
            print => print == ReadNote(WeekBestPath(GameWeek.Of(now)), asFingerprint: true) || OneOfTheBests(print));
    }
}
