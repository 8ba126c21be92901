namespace Vorlix;

/// <summary>
/// A board entry's run raced as the ghost: where its flyer was, and whose it is. Only drawn; the
/// game's own recording knows nothing of it.
/// </summary>
public sealed record RaceGhost(GhostTrack Track, string Player, int Score)
{
    public string Label => $"{BoardView.Shorten(Player)}  {Util.GetCommaText(Score)}";
}
