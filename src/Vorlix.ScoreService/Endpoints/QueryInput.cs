using Microsoft.AspNetCore.Http;

namespace Vorlix.ScoreService;

/// <summary>
/// Reads the game's query parameters. Each reader returns the reason for a 400, or null with the
/// checked value (text in NFC); nothing unchecked reaches the store.
/// </summary>
internal static class QueryInput
{
    private static readonly string[] ScoreNames = ["LEVEL_TOP_SCORE", "TOP_SCORE", "LEVEL_CURRENT", "SCORE"];

    /// <summary>
    /// A player has a name: an empty USER_ID would be a row nobody can be the partner of, left
    /// online (the game sends nothing until a name is typed).
    /// </summary>
    public static string? ReadUserId(HttpRequest request, out string userId)
    {
        if (RawQuery.CheckEscapes(request.QueryString.Value) is { } broken)
        {
            return Refuse(broken, out userId);
        }
        return ReadText(request.Query, "USER_ID", InputRules.MaxUserIdLength, out userId)
            ?? (userId.Length == 0 ? "USER_ID is empty" : null);
    }

    /// <summary>The game sends "Y" when it starts and "N" when the player leaves; nothing else.</summary>
    public static string? ReadLoginFlag(IQueryCollection query, out string flag)
    {
        if (ReadSingle(query, "LOGIN_YN", out flag) is { } missing)
        {
            return missing;
        }
        return flag is "Y" or "N" ? null : "LOGIN_YN must be Y or N";
    }

    public static string? ReadSave(HttpRequest request, int maxScore, out SaveRequest save)
    {
        save = null!;
        if (ReadUserId(request, out var userId) is { } idError)
        {
            return idError;
        }
        Span<int> scores = stackalloc int[ScoreNames.Length];
        for (var i = 0; i < ScoreNames.Length; i++)
        {
            if (ReadSingle(request.Query, ScoreNames[i], out var text) is { } missing)
            {
                return missing;
            }
            if (!InputRules.TryParseScore(text, out scores[i]))
            {
                return $"{ScoreNames[i]} must be a whole number from 0 to {maxScore}";
            }
            if (scores[i] > maxScore)
            {
                return $"{ScoreNames[i]} is above {maxScore}, more than play reaches";
            }
        }
        save = new SaveRequest(userId, scores[0], scores[1], scores[2], scores[3]);
        return null;
    }

    private static string? ReadText(IQueryCollection query, string name, int maxLength, out string value) =>
        ReadSingle(query, name, out value) ?? InputRules.CheckText(name, value, maxLength, out value);

    // A repeated parameter is ambiguous, so it's refused rather than guessed at.
    private static string? ReadSingle(IQueryCollection query, string name, out string value)
    {
        value = "";
        if (!query.TryGetValue(name, out var values) || values.Count == 0)
        {
            return $"{name} is missing";
        }
        if (values.Count > 1)
        {
            return $"{name} is given more than once";
        }
        value = values[0] ?? "";
        return null;
    }

    private static string Refuse(string reason, out string value)
    {
        value = "";
        return reason;
    }
}
