using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Host;

/// <summary>What the service's own executable adds to the library: PostgreSQL and the metrics page.</summary>
public static class HostParts
{
    public static IReadOnlyList<IStorageBackend> Backends { get; } = [PostgresBackend.Instance];

    public static ScoreServerOptions With(ScoreServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with { Backends = Backends, Metrics = PrometheusMetrics.Create };
    }
}
