using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Vorlix.ScoreService;

/// <summary>
/// Prometheus text at <c>/metrics</c> (prometheus-net): requests and their durations per
/// endpoint, method and status, refusals per rule, requests the web server refused itself per
/// status, and the SQLite write queue's depth. Every label takes a bounded set of values: a
/// method the service does not know is "other" and a path no endpoint serves is "", so made-up
/// methods and paths cannot grow the page. Each server has a registry of its own.
/// </summary>
public sealed class PrometheusMetrics : IMetricsSink
{
    private static readonly string[] KnownMethods = ["GET", "POST", "HEAD", "PUT", "DELETE", "OPTIONS", "PATCH"];

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly Counter _requests;
    private readonly Histogram _durations;
    private readonly Counter _rejected;
    private readonly Counter _rejectedByServer;

    private PrometheusMetrics(MetricsSources sources)
    {
        var factory = Metrics.WithCustomRegistry(_registry);
        string[] labels = ["code", "method", "endpoint"];
        _requests = factory.CreateCounter("http_requests_received_total", "Requests answered, by status, method and endpoint.", labels);
        _durations = factory.CreateHistogram("http_request_duration_seconds", "Time to answer, by status, method and endpoint.", labels);
        _rejected = factory.CreateCounter("vorlix_rejected_requests_total", "Requests refused, by the rule that refused them.", "rule");
        _rejectedByServer = factory.CreateCounter("vorlix_server_rejected_requests_total",
            "Requests the web server refused before reading them whole (408 too slow, 414 line too long, 431 headers too large), by status.", "code");
        var queue = factory.CreateGauge("vorlix_write_queue_depth", "Writes accepted and waiting for their commit.");
        _registry.AddBeforeCollectCallback(() => queue.Set(sources.QueuedWrites()));
    }

    /// <summary>For <see cref="ScoreServerOptions.Metrics"/>.</summary>
    public static IMetricsSink Create(MetricsSources sources) => new PrometheusMetrics(sources);

    /// <summary>The label a method is counted under.</summary>
    public static string MethodLabel(string method) =>
        KnownMethods.FirstOrDefault(m => m.Equals(method, StringComparison.OrdinalIgnoreCase)) ?? "other";

    public void Rejected(string rule) => _rejected.WithLabels(rule).Inc();

    public void RejectedByServer(int status) => _rejectedByServer.WithLabels(StatusLabel(status)).Inc();

    public void UseRequestMetrics(IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        var started = TimeProvider.System.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            var endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "";
            string[] values = [StatusLabel(context.Response.StatusCode), MethodLabel(context.Request.Method), endpoint];
            _requests.WithLabels(values).Inc();
            _durations.WithLabels(values).Observe(TimeProvider.System.GetElapsedTime(started).TotalSeconds);
        }
    });

    public void Map(IEndpointRouteBuilder routes) => routes.MapMetrics(ServiceMetrics.Path, _registry);

    // Any status the pipeline may set is a few dozen at most; odd ones are folded anyway.
    private static string StatusLabel(int status) => status is >= 100 and < 600 ? status.ToString(System.Globalization.CultureInfo.InvariantCulture) : "other";
}
