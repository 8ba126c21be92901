using System.Globalization;

namespace Vorlix.ScoreService.Tests;

/// <summary>Request paths as the game client builds them: percent-encoded UTF-8 values.</summary>
internal static class GameUrls
{
    public static string List(string userId) => Build("jumsu_list.php", "USER_ID", userId);

    public static string Login(string userId, string flag) =>
        Build("login_yn.php", "USER_ID", userId, "LOGIN_YN", flag);

    public static string Save(string userId, int levelTop, int top, int levelCurrent, int score) =>
        Build("jumsu_save.php", "USER_ID", userId,
            "LEVEL_TOP_SCORE", Text(levelTop), "TOP_SCORE", Text(top),
            "LEVEL_CURRENT", Text(levelCurrent), "SCORE", Text(score));

    /// <summary>Pairs of name and raw value; each value is encoded here, so tests write plain text.</summary>
    public static string Build(string page, params string[] namesAndValues)
    {
        var parts = new List<string>();
        for (var i = 0; i < namesAndValues.Length; i += 2)
        {
            parts.Add($"{namesAndValues[i]}={Uri.EscapeDataString(namesAndValues[i + 1])}");
        }
        return $"game_vorlix/{page}?{string.Join('&', parts)}";
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
