namespace Vorlix;

/// <summary>The paths and queries of the score service's three requests; values are percent-encoded UTF-8.</summary>
public static class ScoreQueries
{
    public static string List(string userId) =>
        "/game_vorlix/jumsu_list.php?USER_ID=" + Encode(userId);

    public static string Save(string userId, string levelTopScore, string topScore, string levelCurrent, string score) =>
        "/game_vorlix/jumsu_save.php?USER_ID=" + Encode(userId)
        + "&LEVEL_TOP_SCORE=" + Encode(levelTopScore)
        + "&TOP_SCORE=" + Encode(topScore)
        + "&LEVEL_CURRENT=" + Encode(levelCurrent)
        + "&SCORE=" + Encode(score);

    /// <summary>The recorded game goes in the body of a POST.</summary>
    public static string Replay(string userId) => "/game_vorlix/replay_save.php?USER_ID=" + Encode(userId);

    public static string Login(string userId, string loginYn) =>
        "/game_vorlix/login_yn.php?USER_ID=" + Encode(userId) + "&LOGIN_YN=" + Encode(loginYn);

    /// <summary>Letters, digits, '-', '.', '_' and '~' stay; every other UTF-8 byte becomes %XX in upper-case hex.</summary>
    public static string Encode(string value) => Uri.EscapeDataString(value);
}
