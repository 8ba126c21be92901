using System.Globalization;

namespace Vorlix;

/// <summary>The week a game belongs to, as the score service's weekly board counts it: the ISO week of the UTC calendar, written <c>2026-W52</c>.</summary>
public static class GameWeek
{
    public static string Of(DateTimeOffset at)
    {
        var day = at.UtcDateTime;
        return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(day):D4}-W{ISOWeek.GetWeekOfYear(day):D2}");
    }
}
