/*
 * Builds the whole board page as one HTML string from a View its caller has already filled;
 * nothing here reads storage. Render writes the head and the search form, then the answer to a
 * search, then the boards, and its helpers append to the one StringBuilder it passes them, so the
 * order of calls is the order on the page. Board and Around each write a heading and a summary and
 * leave the rows to Table. ContentSecurityPolicy carries the hash of the same Style text that
 * Render embeds, so a page has to be sent with the policy of the same build.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The board page's markup. Every name goes through the HTML encoder (so <c>&lt;</c>, <c>&amp;</c>
/// and quotes are text) and sits in a <c>&lt;bdi&gt;</c> (so a right-to-left name or a stray
/// direction mark stays inside its own cell). Dark text on a light ground, above 4.5:1 throughout.
/// On a phone's width nothing scrolls sideways: each row shows its rank, player and score on its
/// first line and folds the time, the run, the date and the download under them, each labelled.
/// </summary>
internal static class BoardHtml
{
    /// <summary>
    /// Allowing all Unicode ranges keeps Hangul and other letters readable in the markup instead of
    /// turning them into numeric references; characters special to HTML are still escaped.
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// The td:nth-child rules go by position and match the cell order in Table: 1 rank, 2 player, 3
    /// score, 4 time, 5 run, 6 verified, 7 download. Adding or moving a column there means
    /// renumbering here, both for the alignment and for the narrow grid's areas.
    /// </summary>
    private const string Style = """
        @font-face{font-family:"Vorlix Hangul";src:url("/board/NanumGothic.ttf") format("truetype");unicode-range:U+1100-11FF,U+3130-318F,U+A960-A97F,U+AC00-D7A3,U+D7B0-D7FF;font-display:swap}
        body{margin:0 auto;max-width:54rem;padding:1rem;font:16px/1.5 "Vorlix Hangul",system-ui,sans-serif;color:#1b1b1b;background:#fdfdfb}
        h1{font-size:1.6rem;margin:.2rem 0}h2{font-size:1.25rem;margin:1.6rem 0 .4rem}h3{font-size:1.05rem;margin:1rem 0 .3rem}
        p{margin:.3rem 0}.note{color:#46463f}
        form{display:flex;flex-wrap:wrap;gap:.5rem;align-items:center;margin:1rem 0}
        input{font:inherit;padding:.3rem .5rem;flex:1;min-width:10rem;border:1px solid #6b6b63}
        button{font:inherit;padding:.3rem 1rem;color:#fff;background:#0b4f9c;border:0}
        .scroll{overflow-x:auto}
        table{border-collapse:collapse;width:100%}
        th,td{padding:.3rem .5rem;text-align:left;border-bottom:1px solid #cfcfc6;white-space:nowrap}
        th{background:#ebebe3}.n,td:nth-child(1),td:nth-child(3),td:nth-child(4){text-align:right;font-variant-numeric:tabular-nums}
        td.name{white-space:normal;overflow-wrap:anywhere;min-width:6rem}
        tr.me td{background:#fff1bd;font-weight:bold}
        a{color:#0b4f9c}svg.run{display:block;width:96px;height:24px}
        .run path{fill:none;stroke:#1f5fa8;stroke-width:3;stroke-linejoin:round}.end{fill:#b3261e}
        .burger{fill:#8a4b00}.carrot{fill:#c2410c}.rock{fill:#3f4349}
        .sr{position:absolute;width:1px;height:1px;overflow:hidden;clip-path:inset(50%);white-space:nowrap}
        @media (max-width:32rem){body{padding:.5rem}th,td{padding:.25rem .3rem}}
        @media (max-width:44rem){table,tbody{display:block}thead{position:absolute;width:1px;height:1px;overflow:hidden;clip-path:inset(50%)}
        tr{display:grid;grid-template-columns:auto minmax(0,1fr) auto;grid-template-areas:"r p s" "t u u" "v v d";column-gap:.5rem;border-bottom:1px solid #cfcfc6}
        td{border:0;padding:.15rem .3rem}td:nth-child(1){grid-area:r}td:nth-child(2){grid-area:p;min-width:0}td:nth-child(3){grid-area:s}
        td:nth-child(4){grid-area:t}td:nth-child(5){grid-area:u}td:nth-child(6){grid-area:v}td:nth-child(7){grid-area:d;text-align:right}
        tr.me{background:#fff1bd}td:nth-child(4)::before{content:"Time ";color:#46463f}td:nth-child(6)::before{content:"Verified ";color:#46463f}}
        """;

    /// <summary>No script anywhere, the one style block by its hash, fonts and forms to this service only.</summary>
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)))}'; "
        + "font-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>
    /// When Asked is set and Refusal is null, WeekAround and AllAround must both be set, since
    /// Render uses them without a null check.
    /// </summary>
    public sealed record View(string Week, BoardPage ThisWeek, BoardPage AllTime)
    {
        /// <summary>
        /// Null means no search was made. An empty string still counts as one and draws the search
        /// section.
        /// </summary>
        public string? Asked { get; init; }
        /// <summary>
        /// Ends a sentence Render begins and closes with a full stop, so it should carry no full
        /// stop of its own.
        /// </summary>
        public string? Refusal { get; init; }
        public BoardAround? WeekAround { get; init; }
        public BoardAround? AllAround { get; init; }

        /// <summary>Today's daily board (UTC), shown first; null leaves it out.</summary>
        public BoardPage? Today { get; init; }

        /// <summary>
        /// May stay null even for a search; Render then leaves the daily part out, as it does when
        /// Player is null.
        /// </summary>
        public BoardAround? TodayAround { get; init; }
    }

    public static string Render(View view)
    {
        var html = new StringBuilder(16 * 1024);
        // Style goes between its tags with nothing added, because the browser hashes exactly that
        // content and drops the styles if it differs from the policy's hash. The searched name
        // sits in a quoted attribute, so it must be encoded here as well as in the heading.
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>Vorlix boards</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n")
            .Append("<header><h1>Vorlix boards</h1><p class=\"note\">Every score here is proven: the service played the recorded game again and reached the same end.</p></header>\n")
            .Append("<form method=\"get\" action=\"/\" role=\"search\"><label for=\"name\">Find a player</label>")
            .Append("<input id=\"name\" name=\"name\" maxlength=\"64\" autocomplete=\"off\" value=\"").Append(Encoder.Encode(view.Asked ?? "")).Append("\">")
            .Append("<button type=\"submit\">Find</button></form>\n<main>\n");
        if (view.Asked is { } asked)
        {
            html.Append("<section id=\"found\" aria-labelledby=\"found-title\"><h2 id=\"found-title\">Where <bdi>").Append(Encoder.Encode(asked)).Append("</bdi> stands</h2>\n");
            // A refused name has no standings to show, so the Around values are not touched on
            // this path.
            if (view.Refusal is { } refusal)
            {
                html.Append("<p>No player can have that name: ").Append(Encoder.Encode(refusal)).Append(".</p>\n");
            }
            else
            {
                Around(html, $"This week ({view.Week})", view.WeekAround!, "this week");
                Around(html, "All time", view.AllAround!, "yet");
                // Only a player who played today's daily run: most never do.
                if (view.TodayAround is { Player: not null } today)
                {
                    Around(html, $"Today's daily run ({today.Period})", today, "today");
                }
            }
            html.Append("</section>\n");
        }
        if (view.Today is { } day)
        {
            Board(html, "today", $"Today's daily run ({day.Period})", day, "No verified daily games today yet.");
        }
        Board(html, "week", $"This week ({view.Week})", view.ThisWeek, "No verified games this week yet.");
        Board(html, "all", "All time", view.AllTime, "No verified games yet.");
        // The 15 minutes and the Monday start are plain text here. DailyRun.InWindow and
        // BoardPeriod.WeekOf decide the real limits, so a change there needs one here.
        html.Append("</main>\n<footer><p class=\"note\">Days run midnight to midnight in UTC (a daily game verified within 15 minutes after its day still counts on it); weeks run Monday to Sunday in UTC. Equal scores: the game verified first ranks first.</p></footer>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// The id also forms the heading's id, so it must be unique on the page, and "found" is taken
    /// by the search section. Title and empty are written unencoded: pass only fixed text and
    /// period names, never a player's input.
    /// </summary>
    private static void Board(StringBuilder html, string id, string title, BoardPage page, string empty)
    {
        html.Append(CultureInfo.InvariantCulture, $"<section id=\"{id}\" aria-labelledby=\"{id}-title\"><h2 id=\"{id}-title\">{title}</h2>\n");
        if (page.Entries.Count == 0)
        {
            html.Append("<p>").Append(empty).Append("</p>\n");
        }
        else
        {
            html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">Top {page.Entries.Count} of {page.Total:N0}.</p>\n");
            Table(html, title, page.Entries, null);
        }
        html.Append("</section>\n");
    }

    /// <summary>
    /// The last argument finishes "No verified game ...", as in "this week" or "yet". The title is
    /// written unencoded.
    /// </summary>
    private static void Around(StringBuilder html, string title, BoardAround around, string when)
    {
        html.Append("<h3>").Append(title).Append("</h3>\n");
        if (around.Player is not { } own)
        {
            html.Append("<p>No verified game ").Append(when).Append(".</p>\n");
            return;
        }
        html.Append(CultureInfo.InvariantCulture, $"<p>Rank {own.Rank:N0} of {around.Total:N0}.</p>\n");
        Table(html, title, around.Entries, own.Id);
    }

    /// <summary>
    /// A null own marks no row, since no entry's id equals null. The caption is written unencoded.
    /// </summary>
    private static void Table(StringBuilder html, string caption, IReadOnlyList<BoardEntry> entries, long? own)
    {
        var inv = CultureInfo.InvariantCulture;
        html.Append("<div class=\"scroll\"><table><caption class=\"sr\">").Append(caption).Append("</caption>\n")
            .Append("<thead><tr><th scope=\"col\" class=\"n\">Rank</th><th scope=\"col\">Player</th><th scope=\"col\" class=\"n\">Score</th>")
            .Append("<th scope=\"col\" class=\"n\">Time</th><th scope=\"col\">Run</th><th scope=\"col\">Verified</th><th scope=\"col\">Recording</th></tr></thead>\n<tbody>\n");
        // A cell ends where the next begins and a row where the next row or the table's end does
        // (HTML's optional end tags): nothing of a row is said twice.
        foreach (var e in entries)
        {
            // The cast drops the fraction before dividing, so 125.9 seconds becomes 125 and shows
            // as 2:05. Minutes don't roll into hours: 3725 seconds shows as 62:05.
            html.Append(e.Id == own ? "<tr class=\"me\">" : "<tr>")
                .Append(inv, $"<td>{e.Rank:N0}<td class=\"name\"><bdi>").Append(Encoder.Encode(e.UserId)).Append("</bdi>")
                .Append(inv, $"<td>{e.Score:N0}<td>{(int)e.Seconds / 60}:{(int)e.Seconds % 60:00}<td>");
            // The drawing lands in the cell the previous append left open, so nothing may be
            // written between the two.
            RunSvg.Append(html, e.Outline, e.Seconds);
            // The visible time stops at the minute while the datetime attribute keeps
            // milliseconds, so two equal scores can show the same time and still have a definite
            // order.
            html.Append(inv, $"<td><time datetime=\"{BoardJson.Date(e.VerifiedAt)}\">{e.VerifiedAt.UtcDateTime:yyyy-MM-dd HH:mm}</time>")
                .Append(inv, $"<td><a href=\"{BoardJson.RecordingPath(e.RecordingId)}\" download>download</a>\n");
        }
        html.Append("</tbody></table></div>\n");
    }
}
