using System.Text.Json;

namespace Vorlix;

/// <summary>One entry of a board as the service lists it: every entry stands on a verified game.</summary>
public sealed record BoardRow(long Rank, string Player, int Score, double Seconds, string Recording);

/// <summary>A board's answer: its entries, how many it has, and for a player's place the rank (null: no entry).</summary>
public sealed record BoardAnswer(IReadOnlyList<BoardRow> Rows, long Total, long? Rank)
{
    /// <summary>
    /// Reads the service's JSON; null when it is not a board's answer (a proxy's page, a cut
    /// answer, a row without its fields), so a broken answer is told apart from an empty board.
    /// </summary>
    public static BoardAnswer? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var rows = new List<BoardRow>(entries.GetArrayLength());
            foreach (var e in entries.EnumerateArray())
            {
                var recording = e.GetProperty("recording").GetString() ?? "";
                rows.Add(new BoardRow(e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString() ?? "", e.GetProperty("score").GetInt32(), e.GetProperty("seconds").GetDouble(), recording));
            }
            var total = root.TryGetProperty("total", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetInt64() : rows.Count;
            long? rank = root.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt64() : null;
            return new BoardAnswer(rows, total, rank);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
