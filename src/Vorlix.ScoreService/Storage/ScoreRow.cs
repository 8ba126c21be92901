namespace Vorlix.ScoreService;

/// <summary>One player's stored line, in the column order of the list answer.</summary>
public sealed record ScoreRow(
    string UserId,
    int LevelTopScore,
    int TopScore,
    int LevelCurrent,
    int Score,
    long PlayCount,
    string UserName,
    string LoginYn,
    string LoginDate,
    string RegDate);
