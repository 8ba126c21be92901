using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Vorlix.ScoreService;

/// <summary>
/// The server's counts, handed to the <see cref="ScoreServerOptions.Metrics"/> sink when there is
/// one; the game's embedded server has none, so nothing is counted or served.
/// </summary>
internal sealed class ServiceMetrics
{
    public const string Path = "/metrics";
    public const string InputRule = "input";
    public const string RateLimitRule = "rate_limit";
    public const string NewIdsRule = "new_ids";
    public const string UnavailableRule = "database_unavailable";

    private readonly IMetricsSink? _sink;

    public ServiceMetrics(IMetricsSink? sink) => _sink = sink;

    public void Rejected(string rule) => _sink?.Rejected(rule);

    public void RejectedByServer(int status) => _sink?.RejectedByServer(status);

    public void UseRequestMetrics(IApplicationBuilder app) => _sink?.UseRequestMetrics(app);

    public void Map(IEndpointRouteBuilder routes) => _sink?.Map(routes);
}
