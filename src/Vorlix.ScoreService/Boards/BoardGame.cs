namespace Vorlix.ScoreService.Boards;

/// <summary>
/// A verified game to keep on the boards: who played it, its proven score, how long its game
/// clock ran, when the service verified it, the rules it was played under and the recording as
/// it was received. <see cref="Outline"/> is the run's shape for the page (see <see cref="RunOutline"/>);
/// <see cref="Daily"/> the day of the daily run it was played as, if it was one.
/// </summary>
public sealed record BoardGame(
    string UserId,
    int Score,
    double Seconds,
    DateTimeOffset VerifiedAt,
    string Rules,
    string Outline,
    byte[] Recording,
    DateOnly? Daily = null);

/// <summary>One row of a board: its place, the game behind it, and where its recording is served.</summary>
public sealed record BoardEntry(
    long Id,
    long Rank,
    string UserId,
    int Score,
    double Seconds,
    DateTimeOffset VerifiedAt,
    string Rules,
    long RecordingId,
    string Outline);

/// <summary>A slice of a board and how many entries the whole board has.</summary>
public sealed record BoardPage(string Period, long Total, IReadOnlyList<BoardEntry> Entries);

/// <summary>A player's own entry (null when the player has none on that board) and the entries around it, its own included.</summary>
public sealed record BoardAround(string Period, long Total, BoardEntry? Player, IReadOnlyList<BoardEntry> Entries);

/// <summary>A kept recording as received.</summary>
public sealed record BoardRecording(long Id, byte[] Data);
