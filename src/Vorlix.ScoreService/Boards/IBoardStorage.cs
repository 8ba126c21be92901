namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards, in the same database as the scores. A player has at most one entry per period, the
/// best verified game of it; among equal scores the game verified first ranks first. Ranks come
/// from per-score counts (see <see cref="BoardCounts"/>), so finding one costs the same at any
/// size. Every call finishes within the service's database deadline or throws
/// <see cref="Storage.StorageUnavailableException"/>.
/// </summary>
public interface IBoardStorage : IDisposable
{
    /// <summary>
    /// Keeps the game as the player's entry on the all-time board and on the board of the week it
    /// was verified in, wherever it beats the entry there; the recording is stored once, and one
    /// no entry refers to any more is dropped. Returns the periods the game entered.
    /// </summary>
    Task<IReadOnlyList<string>> RecordAsync(BoardGame game, CancellationToken ct);

    /// <summary>
    /// Counts a verified game for its player once per game (<paramref name="gameKey"/>) and keeps
    /// it on its boards as <see cref="RecordAsync"/> does, in one transaction with the claim and
    /// the verified score fields: all of it is stored or none. A game claimed before changes nothing.
    /// </summary>
    Task<Storage.ClaimOutcome> CountAsync(BoardGame game, string gameKey, CancellationToken ct);

    /// <summary>
    /// Takes the player off every board (the operator's reset or delete): their entries go, the
    /// ranks below close up, and recordings no entry shows any more are dropped. Returns how many
    /// entries there were.
    /// </summary>
    Task<int> RemovePlayerAsync(string userId, CancellationToken ct);

    /// <summary>Entries from place <paramref name="offset"/> + 1 on, best first.</summary>
    Task<BoardPage> PageAsync(string period, int offset, int limit, CancellationToken ct);

    /// <summary>The player's entry with up to <paramref name="neighbours"/> entries above it and below it.</summary>
    Task<BoardAround> AroundAsync(string period, string userId, int neighbours, CancellationToken ct);

    /// <summary>A number that has risen whenever the entries changed since it was last read, by any writer.</summary>
    Task<long> ChangesAsync(CancellationToken ct);

    /// <summary>
    /// A number that changes with every change of the entries, learnt without asking the database
    /// (told by it as changes commit); null when the storage is not told, or not now: then ask
    /// <see cref="ChangesAsync"/>. A change committed by another writer is heard once its notice
    /// arrives; one committed through this storage before its call returns.
    /// </summary>
    long? HeardChanges { get; }

    /// <summary>A kept recording, or null when there is none of that id.</summary>
    Task<BoardRecording?> RecordingAsync(long id, CancellationToken ct);
}
