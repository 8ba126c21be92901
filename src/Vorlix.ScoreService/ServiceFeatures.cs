using System.Diagnostics.CodeAnalysis;

namespace Vorlix.ScoreService;

/// <summary>
/// Parts of the service a host may leave out of a trimmed or natively compiled build. Each is on
/// unless the host's project switches it off with
/// <c>&lt;RuntimeHostConfigurationOption Include="..." Value="false" Trim="true" /&gt;</c>; the
/// compiler then takes the property for a constant and drops the code, and the libraries, behind
/// it. The game hosts the service over an SQLite file with nobody scraping it, so it switches
/// both off; the service's own executable keeps them. Read on every call, so a test can switch
/// one off with <see cref="AppContext.SetSwitch"/>.
/// </summary>
internal static class ServiceFeatures
{
    public const string PostgresSwitch = "Vorlix.ScoreService.Postgres.IsSupported";
    public const string MetricsSwitch = "Vorlix.ScoreService.Metrics.IsSupported";
    public const string CommandLineHostSwitch = "Vorlix.ScoreService.CommandLineHost.IsSupported";

    /// <summary>PostgreSQL as the database (Npgsql); without it a PostgreSQL target is refused at start.</summary>
    [FeatureSwitchDefinition(PostgresSwitch)]
    public static bool IsPostgresSupported => IsOn(PostgresSwitch);

    /// <summary>Prometheus text at <c>/metrics</c> (prometheus-net); without it nothing is counted whatever the options ask.</summary>
    [FeatureSwitchDefinition(MetricsSwitch)]
    public static bool IsMetricsSupported => IsOn(MetricsSwitch);

    /// <summary>The service's own executable: its command line, its commands and their database code.</summary>
    [FeatureSwitchDefinition(CommandLineHostSwitch)]
    public static bool IsCommandLineHostSupported => IsOn(CommandLineHostSwitch);

    private static bool IsOn(string name) => !AppContext.TryGetSwitch(name, out var on) || on;
}
