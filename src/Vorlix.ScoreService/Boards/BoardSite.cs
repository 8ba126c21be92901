using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Vorlix.Content;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The public page at <c>/</c>: this week's and the all-time top 20, and with <c>?name=</c> where
/// that player stands on both. Plain HTML with a GET form: no script. Answered with an ETag of
/// its bytes, so a browser coming back gets 304 while the boards have not changed. Without a name
/// asked it is made once per change of the boards and served from memory (<see cref="MadePages"/>),
/// packed with Brotli once for the clients that accept it.
/// The game's font is served beside it for Hangul names, fetched only by a page that shows some.
/// </summary>
internal sealed class BoardSite(IBoardStorage boards, TimeProvider clock, MadePages made)
{
    public const string FontPath = "/board/NanumGothic.ttf";
    public const int Top = 20;
    public const int Neighbours = 3;

    private readonly Lazy<(byte[] Data, string Tag)?> _font = new(ReadFont);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/", ResultHandler.Of(Page));
        routes.MapGet(FontPath, context => Font(context).ExecuteAsync(context));
    }

    private async Task<IResult> Page(HttpContext context)
    {
        var now = clock.GetUtcNow();
        var week = BoardPeriod.WeekOf(now);
        var today = DailyRun.Name(DailyRun.Of(now));
        var asked = ReadName(context.Request);
        var page = asked is null
            ? await made.GetAsync("page " + week + " " + today, ct => RenderAsync(week, today, null, ct), context.RequestAborted).ConfigureAwait(false)
            : await MadePages.MakeAsync(ct => RenderAsync(week, today, asked, ct), context.RequestAborted).ConfigureAwait(false);
        var headers = context.Response.Headers;
        if (page.Brotli is { } brotli)
        {
            headers.Vary = "Accept-Encoding";
            if (AcceptsBrotli(context.Request))
            {
                var (packed, packedTag) = brotli.Value;
                (page, headers.ContentEncoding) = (new MadePages.Page(packed, packedTag), "br");
            }
        }
        headers.CacheControl = "no-cache";
        headers.ContentSecurityPolicy = BoardHtml.ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        return Results.Bytes(page.Body, "text/html; charset=utf-8", entityTag: page.Tag);
    }

    private async Task<byte[]> RenderAsync(string week, string today, (string Typed, string Name, string? Refusal)? asked, CancellationToken ct)
    {
        var view = new BoardHtml.View(week,
            await boards.PageAsync(week, 0, Top, ct).ConfigureAwait(false),
            await boards.PageAsync(BoardPeriod.AllTime, 0, Top, ct).ConfigureAwait(false))
        {
            Today = await boards.PageAsync(today, 0, Top, ct).ConfigureAwait(false),
        };
        if (asked is { } a)
        {
            view = view with { Asked = a.Typed };
            if (a.Refusal is { } refusal)
            {
                view = view with { Refusal = refusal };
            }
            else
            {
                view = view with
                {
                    TodayAround = await boards.AroundAsync(today, a.Name, Neighbours, ct).ConfigureAwait(false),
                    WeekAround = await boards.AroundAsync(week, a.Name, Neighbours, ct).ConfigureAwait(false),
                    AllAround = await boards.AroundAsync(BoardPeriod.AllTime, a.Name, Neighbours, ct).ConfigureAwait(false),
                };
            }
        }
        return Encoding.UTF8.GetBytes(BoardHtml.Render(view));
    }

    private static bool AcceptsBrotli(HttpRequest request) =>
        request.Headers.AcceptEncoding.Count > 0
        && request.GetTypedHeaders().AcceptEncoding.Any(e => e.Value.Equals("br", StringComparison.OrdinalIgnoreCase) && e.Quality is not 0);

    // Made on the first request for it and kept: only a page with Hangul on it asks.
    private IResult Font(HttpContext context)
    {
        var font = _font.Value;
        if (font is null)
        {
            return Results.NotFound();
        }
        context.Response.Headers.CacheControl = "public, max-age=604800";
        return Results.Bytes(font.Value.Data, "font/ttf", entityTag: new EntityTagHeaderValue("\"" + font.Value.Tag + "\""), enableRangeProcessing: true);
    }

    private static (byte[] Data, string Tag)? ReadFont() =>
        File.Exists(FontFiles.NanumGothicPath) ? WebFont.From(File.ReadAllBytes(FontFiles.NanumGothicPath)) : null;

    /// <summary>The name asked for, as typed and as the service would store it; or why no player can have it.</summary>
    private static (string Typed, string Name, string? Refusal)? ReadName(HttpRequest request)
    {
        if (!request.Query.TryGetValue("name", out var values) || values.Count == 0)
        {
            return null;
        }
        var typed = values[0] ?? "";
        if (RawQuery.CheckEscapes(request.QueryString.Value) is not null)
        {
            return ("", "", "that name is not valid text");
        }
        return InputRules.CheckText("name", typed, InputRules.MaxUserIdLength, out var name) is { } refused
            ? (typed, name, refused)
            : (typed, name, null);
    }
}
