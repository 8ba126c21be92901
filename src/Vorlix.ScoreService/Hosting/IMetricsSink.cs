using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Vorlix.ScoreService;

/// <summary>What a server's metrics can read from it when they are collected.</summary>
public sealed record MetricsSources(Func<int> QueuedWrites);

/// <summary>
/// Where a server's counts go (the service's own executable: Prometheus text at <c>/metrics</c>).
/// One per server, so servers in one process never mix counts. Without one nothing is counted.
/// </summary>
public interface IMetricsSink
{
    /// <summary>A request refused by <paramref name="rule"/> (one of <see cref="ServiceMetrics"/>' rules).</summary>
    void Rejected(string rule);

    /// <summary>A request the web server refused before any of ours ran (<paramref name="status"/>: 408, 414, 431, 400).</summary>
    void RejectedByServer(int status);

    /// <summary>Adds the per-request counting to the pipeline.</summary>
    void UseRequestMetrics(IApplicationBuilder app);

    /// <summary>Maps the page that serves the counts.</summary>
    void Map(IEndpointRouteBuilder routes);
}
