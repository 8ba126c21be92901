using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards as JSON, beside the game's three addresses: a board's entries by place, a player's
/// place with the entries around it (of all time, a week, or a day's daily run under day/), and an
/// entry's recording as it was received. The first page of this week's and the all-time board is
/// made once per change of the boards (<see cref="MadePages"/>) and answered with its ETag.
/// </summary>
internal sealed class BoardEndpoints(IBoardStorage boards, TimeProvider clock, ServiceMetrics metrics, MadePages made)
{
    public const string BoardsPath = "/game_vorlix/boards";
    public const string RecordingsPath = "/game_vorlix/recordings";

    public const int DefaultLimit = 20;
    public const int MaxLimit = 100;
    public const int DefaultNeighbours = 5;
    public const int MaxNeighbours = 50;

    private const string Json = "application/json; charset=utf-8";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(BoardsPath + "/{period}", ResultHandler.Of(Board));
        routes.MapGet(BoardsPath + "/{period}/around", ResultHandler.Of(Around));
        routes.MapGet(BoardsPath + "/day/{day}", ResultHandler.Of(Board));
        routes.MapGet(BoardsPath + "/day/{day}/around", ResultHandler.Of(Around));
        routes.MapGet(RecordingsPath + "/{id}", ResultHandler.Of(Recording));
    }

    private async Task<IResult> Board(HttpContext context)
    {
        var period = ReadPeriod(context, out var error);
        var offset = ReadNumber(context.Request, "offset", 0, int.MaxValue, 0, ref error);
        var limit = ReadNumber(context.Request, "limit", 1, MaxLimit, DefaultLimit, ref error);
        if (error is not null)
        {
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.BadInput, error);
        }
        if (offset == 0 && (period == BoardPeriod.AllTime || period == BoardPeriod.WeekOf(clock.GetUtcNow())))
        {
            var first = await made.GetAsync(string.Create(CultureInfo.InvariantCulture, $"json {period} {limit}"),
                async ct => BoardJson.Page(await boards.PageAsync(period, 0, limit, ct).ConfigureAwait(false), 0, limit), context.RequestAborted).ConfigureAwait(false);
            context.Response.Headers.CacheControl = "no-cache";
            return Results.Bytes(first.Body, Json, entityTag: first.Tag);
        }
        var page = await boards.PageAsync(period, offset, limit, context.RequestAborted).ConfigureAwait(false);
        return Results.Text(BoardJson.Page(page, offset, limit), Json);
    }

    // A player with no entry is an answer, not an error: rank null and no entries.
    private async Task<IResult> Around(HttpContext context)
    {
        var period = ReadPeriod(context, out var error);
        var idError = QueryInput.ReadUserId(context.Request, out var userId);
        error ??= idError;
        var neighbours = ReadNumber(context.Request, "n", 0, MaxNeighbours, DefaultNeighbours, ref error);
        if (error is not null)
        {
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.BadInput, error);
        }
        var around = await boards.AroundAsync(period, userId, neighbours, context.RequestAborted).ConfigureAwait(false);
        return Results.Text(BoardJson.Around(around, userId), Json);
    }

    // A given id always names the same bytes: cached for a year, its ETag the content's hash. An
    // id has one spelling, the one the boards give (no leading zero): every other is no page.
    private async Task<IResult> Recording(HttpContext context)
    {
        var text = context.Request.RouteValues["id"] as string;
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit) || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.BadInput, "a recording is named by its number");
        }
        if (text[0] == '0' || await boards.RecordingAsync(id, context.RequestAborted).ConfigureAwait(false) is not { } recording)
        {
            return Refuse(StatusCodes.Status404NotFound, RecordingRefusal.NotFound, "no such recording");
        }
        context.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        var tag = new EntityTagHeaderValue("\"" + Convert.ToHexStringLower(SHA256.HashData(recording.Data).AsSpan(0, 16)) + "\"");
        return Results.Bytes(recording.Data, "application/octet-stream", $"vorlix-{id}.vrx", entityTag: tag);
    }

    private string ReadPeriod(HttpContext context, out string? error)
    {
        if (context.Request.RouteValues.TryGetValue("day", out var day))
        {
            var named = BoardPeriod.ParseDay(day as string);
            error = named is null ? "a day's board is named by its UTC date, such as day/2027-01-04" : null;
            return named ?? "";
        }
        var period = BoardPeriod.Parse(context.Request.RouteValues["period"] as string, clock.GetUtcNow());
        error = period is null ? "the period is all, week, a week such as 2026-W52, or day/ and a date such as 2027-01-04" : null;
        return period ?? "";
    }

    /// <summary>An optional whole number in plain ASCII digits between the bounds; the first error found stays.</summary>
    private static int ReadNumber(HttpRequest request, string name, int min, int max, int fallback, ref string? error)
    {
        if (error is not null || !request.Query.TryGetValue(name, out var values))
        {
            return fallback;
        }
        if (RawQuery.CheckEscapes(request.QueryString.Value) is { } broken)
        {
            error = broken;
            return fallback;
        }
        if (values.Count != 1 || !InputRules.TryParseScore(values[0], out var value) || value < min || value > max)
        {
            error = $"{name} must be one whole number from {min} to {max}";
            return fallback;
        }
        return value;
    }

    private Refusal Refuse(int status, string code, string reason)
    {
        metrics.Rejected(ServiceMetrics.InputRule);
        return new Refusal(status, code, reason, json: true);
    }
}
