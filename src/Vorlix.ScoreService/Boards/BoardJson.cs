using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards' JSON, through System.Text.Json's source-generated serializers (no reflection: the
/// game's natively compiled build serves it too). Names keep their letters (Hangul as Hangul);
/// characters that mean something to HTML or break a line are escaped.
/// </summary>
internal static class BoardJson
{
    private static readonly BoardJsonContext Context = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    });

    public static byte[] Page(BoardPage page, int offset, int limit) =>
        JsonSerializer.SerializeToUtf8Bytes(new PageAnswer(page.Period, DaySeed(page.Period), page.Total, offset, limit, Entries(page.Entries)), Context.PageAnswer);

    public static byte[] Around(BoardAround around, string userId) =>
        JsonSerializer.SerializeToUtf8Bytes(new AroundAnswer(around.Period, DaySeed(around.Period), around.Total, userId, around.Player?.Rank, Entries(around.Entries)), Context.AroundAnswer);

    public static byte[] Error(string reason, string code) => JsonSerializer.SerializeToUtf8Bytes(new ErrorAnswer(reason, code), Context.ErrorAnswer);

    /// <summary>A day's board names the seed every player of that day plays, as the game reaches it from the date; other boards none.</summary>
    private static int? DaySeed(string period) => period.Length == 10 && DailyRun.TryParse(period, out var day) ? DailyRun.SeedOf(day) : null;

    /// <summary>Where an entry's recording is served.</summary>
    public static string RecordingPath(long recordingId) =>
        BoardEndpoints.RecordingsPath + "/" + recordingId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Dates as ISO 8601 in UTC with milliseconds: the order of equal scores depends on them.</summary>
    public static string Date(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static EntryAnswer[] Entries(IReadOnlyList<BoardEntry> entries) =>
        [.. entries.Select(e => new EntryAnswer(e.Rank, e.UserId, e.Score, e.Seconds, Date(e.VerifiedAt), e.Rules, RecordingPath(e.RecordingId)))];
}

/// <summary>A day's board also names its seed; the others leave it out.</summary>
internal sealed record PageAnswer(string Period, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Seed, long Total, int Offset, int Limit, EntryAnswer[] Entries);

/// <summary>A player with no entry has rank null, written as null.</summary>
internal sealed record AroundAnswer(string Period, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Seed, long Total, string Player, long? Rank, EntryAnswer[] Entries);

internal sealed record EntryAnswer(long Rank, string Player, int Score, double Seconds, string Verified, string Rules, string Recording);

internal sealed record ErrorAnswer(string Error, string Code);

[JsonSerializable(typeof(PageAnswer))]
[JsonSerializable(typeof(AroundAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
internal sealed partial class BoardJsonContext : JsonSerializerContext;
