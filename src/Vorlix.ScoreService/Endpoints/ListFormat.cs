using System.Globalization;
using System.Text;

namespace Vorlix.ScoreService;

/// <summary>
/// The list answer the game parses: fields joined by '|', each row closed by '^'. The client does
/// no unescaping, which is why <see cref="InputRules"/> keeps both characters out of stored text.
/// </summary>
public static class ListFormat
{
    public const char FieldSeparator = '|';
    public const char RowSeparator = '^';

    /// <summary>Dates as the client shows them; always UTC.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Every row ends with '^' and nothing follows the last one: a trailing line break would reach
    /// the client as an extra, malformed row.
    /// </summary>
    public static string Format(IEnumerable<ScoreRow> rows)
    {
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            AppendRow(text, row);
            text.Append(RowSeparator);
        }
        return text.ToString();
    }

    public static string FormatDate(DateTimeOffset time) =>
        time.UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static void AppendRow(StringBuilder text, ScoreRow row)
    {
        var inv = CultureInfo.InvariantCulture;
        text.Append(row.UserId).Append(FieldSeparator)
            .Append(row.LevelTopScore.ToString(inv)).Append(FieldSeparator)
            .Append(row.TopScore.ToString(inv)).Append(FieldSeparator)
            .Append(row.LevelCurrent.ToString(inv)).Append(FieldSeparator)
            .Append(row.Score.ToString(inv)).Append(FieldSeparator)
            .Append(row.PlayCount.ToString(inv)).Append(FieldSeparator)
            .Append(row.UserName).Append(FieldSeparator)
            .Append(row.LoginYn).Append(FieldSeparator)
            .Append(row.LoginDate).Append(FieldSeparator)
            .Append(row.RegDate);
    }
}
