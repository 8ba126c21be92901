namespace Vorlix.ScoreService;

/// <summary>What one finished game reports.</summary>
public sealed record SaveRequest(string UserId, int LevelTopScore, int TopScore, int LevelCurrent, int Score);
