using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vorlix.ScoreService;

/// <summary>
/// The Host header must name one of the allowed hosts (a name, <c>*.suffix</c> for its
/// subdomains, or <c>*</c> for any); a request without one, or with an empty one, is refused too.
/// Refusals are 400 in the service's own text, like every other refusal.
/// </summary>
internal static class HostCheck
{
    public const string Rule = "host";

    public static void UseHostCheck(this IApplicationBuilder app, IReadOnlyList<string> allowed, ServiceMetrics metrics)
    {
        var any = allowed.Contains("*");
        app.Use(async (context, next) =>
        {
            var host = context.Request.Host.Host;
            if (host.Length > 0 && (any || allowed.Any(a => Matches(a, host))))
            {
                await next(context).ConfigureAwait(false);
                return;
            }
            metrics.Rejected(Rule);
            await Refusal.WriteAsync(context.Response, StatusCodes.Status400BadRequest, RecordingRefusal.WrongHost, host.Length == 0
                ? "the request names no Host"
                : "the Host header names a host this service does not answer").ConfigureAwait(false);
        });
    }

    private static bool Matches(string allowed, string host) =>
        allowed.StartsWith("*.", StringComparison.Ordinal)
            ? host.EndsWith(allowed[1..], StringComparison.OrdinalIgnoreCase) && host.Length > allowed.Length - 1
            : string.Equals(allowed.Trim('[', ']'), host.Trim('[', ']'), StringComparison.OrdinalIgnoreCase);
}
