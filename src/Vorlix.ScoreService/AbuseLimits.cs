namespace Vorlix.ScoreService;

/// <summary>
/// Per client address. The defaults leave a real game far below every limit (it sends one login,
/// one list, one save and one login per session) while a script gets nowhere.
/// </summary>
public sealed record AbuseLimits
{
    /// <summary>Saves and logins refilled per second...</summary>
    public int WritesPerSecond { get; init; } = 5;

    /// <summary>...up to this many at once.</summary>
    public int WriteBurst { get; init; } = 20;

    /// <summary>Players that one address may create (by a first save or login) per hour, all at once if it likes.</summary>
    public int NewIdsPerHour { get; init; } = 50;
}
