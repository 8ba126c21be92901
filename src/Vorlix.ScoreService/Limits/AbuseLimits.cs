namespace Vorlix.ScoreService;

/// <summary>
/// Per client address. The defaults leave a real game far below every limit (it sends one login,
/// one list, one save and one login per session) while a script gets nowhere. New players,
/// recordings and verification time hold for blocks of addresses too, each a few clients' worth
/// (<see cref="AddressBlocks"/>).
/// </summary>
public sealed record AbuseLimits
{
    /// <summary>Saves and logins refilled per second...</summary>
    public int WritesPerSecond { get; init; } = 5;

    /// <summary>...up to this many at once.</summary>
    public int WriteBurst { get; init; } = 20;

    /// <summary>Players that one address may create (by a first save, login or recorded game) per hour, all at once if it likes.</summary>
    public int NewIdsPerHour { get; init; } = 50;

    /// <summary>
    /// Recorded games refilled per minute... A game posts one recording as it exits (again at a
    /// later exit if that one did not get through), and verifying one costs a verifier thread up
    /// to its budget where a save costs a millisecond: at the write limit three addresses would
    /// keep half the cores verifying.
    /// </summary>
    public int RecordingsPerMinute { get; init; } = 6;

    /// <summary>...up to this many at once.</summary>
    public int RecordingBurst { get; init; } = 3;

    /// <summary>
    /// Verifier processor time a client may spend per minute (and hold at most): a genuine game
    /// of a few minutes costs well under a second, while a recording that claims two hours may
    /// cost its whole budget of over a minute.
    /// </summary>
    public TimeSpan VerificationPerMinute { get; init; } = TimeSpan.FromSeconds(20);
}
