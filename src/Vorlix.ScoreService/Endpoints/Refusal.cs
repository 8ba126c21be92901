using System.Globalization;
using Microsoft.AspNetCore.Http;
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// Every refusal the service answers, written one way: its status, its stable code in the
/// <see cref="RecordingRefusal.Header"/> header (the codes are <see cref="RecordingRefusal"/>'s,
/// for programs), and words for people, as plain text or as the boards' JSON <c>{"error", "code"}</c>.
/// The words have their control characters escaped, since some repeat what a request or a
/// recording held. A 503 says when to try again.
/// </summary>
internal sealed class Refusal(int status, string code, string text, bool json = false) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        return WriteAsync(httpContext.Response, status, code, text, json);
    }

    public static async Task WriteAsync(HttpResponse response, int status, string code, string text, bool json = false)
    {
        ArgumentNullException.ThrowIfNull(response);
        response.StatusCode = status;
        response.Headers[RecordingRefusal.Header] = code;
        if (status == StatusCodes.Status503ServiceUnavailable && string.IsNullOrEmpty(response.Headers.RetryAfter))
        {
            response.Headers.RetryAfter = RequestPipeline.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        }
        var words = VisibleText.Of(text);
        if (json)
        {
            response.ContentType = "application/json; charset=utf-8";
            await response.Body.WriteAsync(Boards.BoardJson.Error(words, code)).ConfigureAwait(false);
        }
        else
        {
            response.ContentType = "text/plain; charset=utf-8";
            await response.WriteAsync(words).ConfigureAwait(false);
        }
    }
}
