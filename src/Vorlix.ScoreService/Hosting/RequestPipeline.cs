using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// What wraps every request: one log line at Information (so quiet when embedded, where the
/// level is Warning), and a database that did not answer in time turned into 503 with
/// Retry-After rather than a 500.
/// </summary>
internal static partial class RequestPipeline
{
    public const int RetryAfterSeconds = 1;

    /// <summary>A line per answered request; refusals (4xx, 5xx) are counted into <paramref name="refusals"/>' summary instead.</summary>
    public static void UseRequestLog(this IApplicationBuilder app, ILogger logger, RefusalLog refusals) => app.Use(async (context, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            if (context.Response.StatusCode >= 400)
            {
                refusals.Count(ClientLimits.LimitKeyOf(context), context.Response.StatusCode);
            }
            else
            {
                LogRequest(logger, context.Request.Method, context.Request.Path, context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, ClientLimits.ClientOf(context));
            }
        }
    });

    public static void UseUnavailableAs503(this IApplicationBuilder app, ILogger logger, ServiceMetrics metrics) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (StorageUnavailableException e) when (!context.Response.HasStarted)
        {
            LogUnavailable(logger, context.Request.Path, e.Message);
            metrics.Rejected(ServiceMetrics.UnavailableRule);
            await WriteUnavailable(context.Response).ConfigureAwait(false);
        }
    });

    /// <summary>A refusal nothing else wrote a body for (no such page, a method not served): said in the service's text too.</summary>
    public static Task WriteBareRefusal(Microsoft.AspNetCore.Diagnostics.StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        var (code, text) = response.StatusCode switch
        {
            StatusCodes.Status404NotFound => (RecordingRefusal.NotFound, "there is no such page"),
            StatusCodes.Status405MethodNotAllowed => (RecordingRefusal.WrongMethod, "this page is not served for that method"),
            StatusCodes.Status429TooManyRequests => (RecordingRefusal.TooMany, "too many requests from this address; try again later"),
            _ => (RecordingRefusal.BadInput, "the request is refused"),
        };
        return Refusal.WriteAsync(response, response.StatusCode, code, text);
    }

    public static Task WriteUnavailable(HttpResponse response, string text = "the score database is busy; try again shortly")
    {
        response.Clear();
        return Refusal.WriteAsync(response, StatusCodes.Status503ServiceUnavailable, RecordingRefusal.Unavailable, text);
    }

    /// <summary>Every answer, refusals and pages included, is read as the type it declares, never sniffed as another.</summary>
    public static void UseNoSniff(this IApplicationBuilder app) => app.Use((context, next) =>
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return next(context);
    });

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms from {Client}")]
    private static partial void LogRequest(ILogger logger, string method, PathString path, int status, double milliseconds, string client);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path}: answered 503: {Reason}")]
    private static partial void LogUnavailable(ILogger logger, PathString path, string reason);
}
