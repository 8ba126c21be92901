namespace Vorlix.ScoreService.Storage;

/// <summary>Which number the list answer shows as TOP_SCORE.</summary>
public enum TopScoreSource
{
    /// <summary>The best TOP_SCORE any save reported.</summary>
    Reported,

    /// <summary>The best score proven by a recorded game played again on the server.</summary>
    Verified,
}

/// <summary>What an id is to the players already kept.</summary>
public enum NameStanding
{
    /// <summary>Nobody's, and no player's name looks like it.</summary>
    New,

    /// <summary>A player's own.</summary>
    Player,

    /// <summary>Nobody's, but another player's name looks like it.</summary>
    LookAlike,
}

/// <summary>What counting a verified game did.</summary>
public enum ClaimOutcome
{
    /// <summary>Counted for the player.</summary>
    Counted,

    /// <summary>This game was counted for this player before; nothing changed.</summary>
    AlreadyCounted,

    /// <summary>This game is counted for another player; nothing changed.</summary>
    OtherPlayer,
}

/// <summary>
/// The score table, whichever database holds it. Every operation either finishes within the
/// service's database deadline or throws <see cref="StorageUnavailableException"/>; none blocks a
/// thread-pool thread while it waits.
/// </summary>
public interface IScoreStorage : IAsyncDisposable
{
    /// <summary>What `/healthz` says and what start-up messages name; never holds a password.</summary>
    string Description { get; }

    /// <summary>Writes accepted but not yet committed; zero where writes are not queued.</summary>
    int QueuedWrites { get; }

    /// <summary>The player's row, or null for someone never seen.</summary>
    Task<ScoreRow?> FindAsync(string userId, TopScoreSource topScore, CancellationToken ct);

    /// <summary>
    /// Whether the id is a player's; if not, whether another player's name has the same look-alike
    /// <paramref name="skeleton"/> (null: only the first is asked).
    /// </summary>
    Task<NameStanding> FindStandingAsync(string userId, string? skeleton, CancellationToken ct);

    /// <summary>Keeps the best TOP_SCORE, takes the rest as sent and counts the play; creates the row when missing.</summary>
    Task SaveAsync(SaveRequest save, CancellationToken ct);

    Task LoginAsync(string userId, string flag, CancellationToken ct);

    /// <summary>Raises the verified best to <paramref name="score"/> unless it is already higher; creates the row when missing.</summary>
    Task RaiseVerifiedBestAsync(string userId, int score, CancellationToken ct);

    /// <summary>Who the game of <paramref name="gameKey"/> was counted for; null when it was never counted. Kept through a reset or delete of that player.</summary>
    Task<string?> FindClaimAsync(string gameKey, CancellationToken ct);

    /// <summary>Sets every score of the player to 0, verified best included (play count, login and dates stay); false when there is no such player.</summary>
    Task<bool> ResetAsync(string userId, CancellationToken ct);

    /// <summary>Removes the player's row; false when there is no such player.</summary>
    Task<bool> DeleteAsync(string userId, CancellationToken ct);

    /// <summary>Answers when the database does; throws <see cref="StorageUnavailableException"/> otherwise.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>Answers when a write would commit now (the write lock is to be had, the file is the one opened); throws <see cref="StorageUnavailableException"/> otherwise.</summary>
    Task ProbeWritesAsync(CancellationToken ct);
}
