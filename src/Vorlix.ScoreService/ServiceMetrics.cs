using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Vorlix.ScoreService;

/// <summary>
/// Prometheus text at <c>/metrics</c> (prometheus-net): request counts and durations per endpoint
/// from its HTTP middleware, refusals per rule, and the SQLite write queue's depth. Each server has
/// a registry of its own, so servers in one process (the game's, the tests') never mix counts.
/// Switched off, by the options or by <see cref="ServiceFeatures.IsMetricsSupported"/>, nothing is
/// counted or served and the metrics library is never loaded (its types stay behind
/// <see cref="Collectors"/>, which a build without the feature leaves out).
/// </summary>
internal sealed class ServiceMetrics(Func<int> queuedWrites, bool enabled = true)
{
    public const string Path = "/metrics";
    public const string InputRule = "input";
    public const string RateLimitRule = "rate_limit";
    public const string NewIdsRule = "new_ids";
    public const string UnavailableRule = "database_unavailable";

    private readonly Collectors? _collectors = enabled && ServiceFeatures.IsMetricsSupported ? new Collectors(queuedWrites) : null;

    public void Rejected(string rule) => _collectors?.Rejected(rule);

    public void UseRequestMetrics(IApplicationBuilder app) => _collectors?.UseRequestMetrics(app);

    public void Map(IEndpointRouteBuilder routes) => _collectors?.Map(routes);

    private sealed class Collectors
    {
        private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
        private readonly Counter _rejected;

        public Collectors(Func<int> queuedWrites)
        {
            var factory = Metrics.WithCustomRegistry(_registry);
            _rejected = factory.CreateCounter("vorlix_rejected_requests_total",
                "Requests refused, by the rule that refused them.", "rule");
            var queue = factory.CreateGauge("vorlix_write_queue_depth", "Writes accepted and waiting for their commit.");
            _registry.AddBeforeCollectCallback(() => queue.Set(queuedWrites()));
        }

        public void Rejected(string rule) => _rejected.WithLabels(rule).Inc();

        public void UseRequestMetrics(IApplicationBuilder app) =>
            app.UseHttpMetrics(o => o.SetMetricFactory(Metrics.WithCustomRegistry(_registry)));

        public void Map(IEndpointRouteBuilder routes) => routes.MapMetrics(Path, _registry);
    }
}
