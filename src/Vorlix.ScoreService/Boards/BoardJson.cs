using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards' JSON, written field by field (no reflection: the game's natively compiled build
/// serves it too). Names keep their letters (Hangul as Hangul); characters that mean something
/// to HTML or break a line are escaped.
/// </summary>
internal static class BoardJson
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static byte[] Page(BoardPage page, int offset, int limit) => Write(w =>
    {
        w.WriteString("period", page.Period);
        DaySeed(w, page.Period);
        w.WriteNumber("total", page.Total);
        w.WriteNumber("offset", offset);
        w.WriteNumber("limit", limit);
        Entries(w, page.Entries);
    });

    public static byte[] Around(BoardAround around, string userId) => Write(w =>
    {
        w.WriteString("period", around.Period);
        DaySeed(w, around.Period);
        w.WriteNumber("total", around.Total);
        w.WriteString("player", userId);
        if (around.Player is { } own)
        {
            w.WriteNumber("rank", own.Rank);
        }
        else
        {
            w.WriteNull("rank");
        }
        Entries(w, around.Entries);
    });

    public static byte[] Error(string reason, string code) => Write(w =>
    {
        w.WriteString("error", reason);
        w.WriteString("code", code);
    });

    /// <summary>A day's board names the seed every player of that day plays, as the game reaches it from the date.</summary>
    private static void DaySeed(Utf8JsonWriter w, string period)
    {
        if (DailyRun.TryParse(period, out var day) && period.Length == 10)
        {
            w.WriteNumber("seed", DailyRun.SeedOf(day));
        }
    }

    /// <summary>Where an entry's recording is served.</summary>
    public static string RecordingPath(long recordingId) =>
        BoardEndpoints.RecordingsPath + "/" + recordingId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Dates as ISO 8601 in UTC with milliseconds: the order of equal scores depends on them.</summary>
    public static string Date(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static void Entries(Utf8JsonWriter w, IReadOnlyList<BoardEntry> entries)
    {
        w.WriteStartArray("entries");
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteNumber("rank", e.Rank);
            w.WriteString("player", e.UserId);
            w.WriteNumber("score", e.Score);
            w.WriteNumber("seconds", e.Seconds);
            w.WriteString("verified", Date(e.VerifiedAt));
            w.WriteString("rules", e.Rules);
            w.WriteString("recording", RecordingPath(e.RecordingId));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
