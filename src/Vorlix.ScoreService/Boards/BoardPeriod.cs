using System.Globalization;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Which board an entry stands on: <c>all</c> (a player's best ever), an ISO week of the UTC
/// calendar written <c>2026-W52</c> (a player's best of that week; weeks start on Monday 00:00),
/// or a UTC day written <c>2027-01-04</c> (a player's best daily game of that day).
/// </summary>
public static class BoardPeriod
{
    public const string AllTime = "all";

    /// <summary>What a request may name for the week now running.</summary>
    public const string CurrentWeek = "week";

    /// <summary>
    /// Every board a game verified at <paramref name="at"/> stands on: its entries are kept
    /// together, in one transaction with the game's claim, so a board of another period is one
    /// more name here.
    /// </summary>
    /// <param name="at">when the service verified it</param>
    /// <param name="daily">the day of the daily run it was played as: its day's board too, while that day's window is open</param>
    public static string[] Of(DateTimeOffset at, DateOnly? daily = null) =>
        daily is { } day && DailyRun.InWindow(day, at) ? [AllTime, WeekOf(at), DailyRun.Name(day)] : [AllTime, WeekOf(at)];

    /// <summary>The stored period of a day's board a request names (<c>2027-01-04</c>), or null when it names none.</summary>
    public static string? ParseDay(string? text) => text is { Length: 10 } && DailyRun.TryParse(text, out var day) ? DailyRun.Name(day) : null;

    public static bool IsDay(string period) => period.Length == 10 && DailyRun.TryParse(period, out _);

    /// <summary>The ISO week <paramref name="at"/> falls in, taken in UTC.</summary>
    public static string WeekOf(DateTimeOffset at)
    {
        var day = at.UtcDateTime;
        return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(day):D4}-W{ISOWeek.GetWeekOfYear(day):D2}");
    }

    /// <summary>
    /// The stored period a request names (<c>all</c>, <c>week</c> for the one running at
    /// <paramref name="now"/>, or a week such as <c>2026-W52</c>), or null when it names none.
    /// </summary>
    public static string? Parse(string? text, DateTimeOffset now)
    {
        switch (text)
        {
            case AllTime:
                return AllTime;
            case CurrentWeek:
                return WeekOf(now);
            case null:
                return null;
        }
        // Exactly "YYYY-Www": four digits, "-W", two digits; a week the year really has.
        if (text.Length != 8 || text[4] != '-' || text[5] != 'W'
            || !int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !int.TryParse(text.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var week))
        {
            return null;
        }
        return year >= 1 && week >= 1 && week <= ISOWeek.GetWeeksInYear(year) ? text : null;
    }
}
