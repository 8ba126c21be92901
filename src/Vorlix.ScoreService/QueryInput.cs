using Microsoft.AspNetCore.Http;

namespace Vorlix.ScoreService;

/// <summary>
/// Reads the game's query parameters. Each reader returns the reason for a 400, or null with the
/// checked value; nothing unchecked reaches the store.
/// </summary>
internal static class QueryInput
{
    private static readonly string[] ScoreNames = ["LEVEL_TOP_SCORE", "TOP_SCORE", "LEVEL_CURRENT", "SCORE"];

    /// <summary>An empty USER_ID is a normal player: the game sends it when no name was typed.</summary>
    public static string? ReadUserId(IQueryCollection query, out string userId) =>
        ReadText(query, "USER_ID", InputRules.MaxUserIdLength, out userId);

    public static string? ReadLoginFlag(IQueryCollection query, out string flag)
    {
        var error = ReadText(query, "LOGIN_YN", InputRules.MaxLoginFlagLength, out flag);
        return error ?? (flag.Length == 0 ? "LOGIN_YN is empty" : null);
    }

    public static string? ReadSave(IQueryCollection query, out SaveRequest save)
    {
        save = null!;
        if (ReadUserId(query, out var userId) is { } idError)
        {
            return idError;
        }
        Span<int> scores = stackalloc int[ScoreNames.Length];
        for (var i = 0; i < ScoreNames.Length; i++)
        {
            if (ReadSingle(query, ScoreNames[i], out var text) is { } missing)
            {
                return missing;
            }
            if (!InputRules.TryParseScore(text, out scores[i]))
            {
                return $"{ScoreNames[i]} must be a whole number from 0 to {int.MaxValue}";
            }
        }
        save = new SaveRequest(userId, scores[0], scores[1], scores[2], scores[3]);
        return null;
    }

    private static string? ReadText(IQueryCollection query, string name, int maxLength, out string value) =>
        ReadSingle(query, name, out value) ?? InputRules.CheckText(name, value, maxLength);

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
}
