using System.Globalization;

namespace Vorlix;

/// <summary>The boards' addresses at the score service: a board's first places, and a player's place with the entries around it.</summary>
public static class BoardQueries
{
    public const string ThisWeek = "week";
    public const string AllTime = "all";

    /// <summary>The daily run's board of <paramref name="day"/>.</summary>
    public static string Day(DateOnly day) => "day/" + DailyRun.Name(day);

    public static bool IsDay(string period) => period.StartsWith("day/", StringComparison.Ordinal);

    public static string Top(string period, int limit) =>
        "/game_vorlix/boards/" + period + "?limit=" + limit.ToString(CultureInfo.InvariantCulture);

    public static string Around(string period, string userId, int neighbours) =>
        "/game_vorlix/boards/" + period + "/around?USER_ID=" + ScoreQueries.Encode(userId)
        + "&n=" + neighbours.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An entry's recording is named by the service as a path of its own; only such a path is
    /// followed, so an answer cannot send the game to another host.
    /// </summary>
    public static bool IsRecordingPath(string path) =>
        path.StartsWith(RecordingsPrefix, StringComparison.Ordinal)
        && path.Length > RecordingsPrefix.Length && path.Length <= RecordingsPrefix.Length + 19
        && path[RecordingsPrefix.Length..].All(char.IsAsciiDigit);

    private const string RecordingsPrefix = "/game_vorlix/recordings/";
}
