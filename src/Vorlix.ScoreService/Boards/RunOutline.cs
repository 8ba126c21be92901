namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The shape of a run for the board page, made once from the run its verification played: the
/// flyer's height at <see cref="Columns"/> even steps of the game clock, each one letter of
/// <see cref="Levels"/> (lowest first), so a row's drawing costs the page no decoding. The end of
/// the run is the last letter. The items taken may follow, after <see cref="MarksStart"/> (see
/// <see cref="WithMarks"/>); an outline kept before items were marked has none and draws as it did.
/// </summary>
public static partial class RunOutline
{
    public const int Columns = 96;

    public const string Levels = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    // The band the flyer keeps to in play (the items' floor and ceiling); a run that leaves it
    // widens the drawing's scale rather than being clipped.
    private const float Low = -2.5f;
    private const float High = 4.0f;

    /// <summary>The outline of a verified run (<see cref="ReplayVerdict.Run"/>); empty for a run of no samples.</summary>
    public static string Of(GhostTrack track)
    {
        if (track.Count == 0)
        {
            return "";
        }
        var columns = Math.Min(Columns, track.Count);
        var heights = new float[columns];
        var low = Low;
        var high = High;
        for (var i = 0; i < columns; i++)
        {
            // The last column is the last sample: where the run ended.
            var seconds = columns == 1 ? 0 : (track.Count - 1) * GhostTrack.SampleMilliseconds / 1000.0 * i / (columns - 1);
            heights[i] = track.At(seconds)?.Y ?? 0;
            low = Math.Min(low, heights[i]);
            high = Math.Max(high, heights[i]);
        }
        var letters = new char[columns];
        for (var i = 0; i < columns; i++)
        {
            var level = (int)MathF.Round((heights[i] - low) / (high - low) * (Levels.Length - 1));
            letters[i] = Levels[Math.Clamp(level, 0, Levels.Length - 1)];
        }
        return new string(letters);
    }

    /// <summary>Each letter's height from 0 (lowest) to 1; letters that are not levels read as 0.</summary>
    public static IEnumerable<double> Heights(string outline) =>
        Track(outline).Select(c => Math.Max(0, Levels.IndexOf(c, StringComparison.Ordinal)) / (double)(Levels.Length - 1));

    private static string Track(string outline) => outline.IndexOf(MarksStart, StringComparison.Ordinal) is var at and >= 0 ? outline[..at] : outline;
}
