namespace Vorlix;

/// <summary>
/// A board entry's run raced as the ghost: where its flyer was, and whose it is. Only drawn; the
/// game's own recording knows nothing of it.
/// </summary>
public sealed record RaceGhost(GhostTrack Track, string Player, int Score)
{
    /// <summary>Made once: it is drawn every frame of the race.</summary>
    public string Label { get; } = $"{BoardView.Shorten(Player)}  {Util.GetCommaText(Score)}";
}
