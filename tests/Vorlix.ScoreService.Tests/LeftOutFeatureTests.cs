using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>Feature switches are the whole process's: tests that turn them run alone, after the rest.</summary>
[CollectionDefinition(nameof(ProcessSwitches), DisableParallelization = true)]
public sealed class ProcessSwitches;

/// <summary>
/// The service as the game's build compiles it: PostgreSQL and the metrics switched off, so the
/// trimmer leaves Npgsql and prometheus-net out.
/// </summary>
[Collection(nameof(ProcessSwitches))]
public sealed class LeftOutFeatureTests : IDisposable
{
    public LeftOutFeatureTests()
    {
        AppContext.SetSwitch(ServiceFeatures.PostgresSwitch, false);
        AppContext.SetSwitch(ServiceFeatures.MetricsSwitch, false);
    }

    public void Dispose()
    {
        AppContext.SetSwitch(ServiceFeatures.PostgresSwitch, true);
        AppContext.SetSwitch(ServiceFeatures.MetricsSwitch, true);
    }

    // Nothing listens on port 1: a build that tried to connect would fail otherwise, and later.
    [Theory]
    [InlineData("postgres://vorlix:secret@127.0.0.1:1/scores")]
    [InlineData("PostgreSQL://127.0.0.1:1/scores")]
    [InlineData("Host=127.0.0.1;Port=1;Database=scores;Password=secret")]
    [InlineData("server=127.0.0.1;port=1")]
    public async Task A_postgres_database_is_refused_at_start_with_the_reason(string database)
    {
        var refused = await Assert.ThrowsAsync<NotSupportedException>(
            () => ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = database }));

        Assert.StartsWith("PostgreSQL is left out of this build of the score service", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", refused.Message, StringComparison.Ordinal);
    }

    // A path may hold '=' and ';' without naming a host; metrics asked for are still not served.
    [Theory]
    [InlineData("scores.db")]
    [InlineData("a=b;c.db")]
    [InlineData("Host=c.db")]
    public async Task An_sqlite_file_is_served_and_there_is_no_metrics_page(string fileName)
    {
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            DatabasePath = Path.Combine(Path.GetDirectoryName(o.DatabasePath)!, fileName),
            Metrics = true,
        });
        await service.SaveAsync("m", 0, 1, 0, 1);

        using var page = await service.GetAsync("metrics");

        Assert.Contains("m|", await service.ListAsync("m"), StringComparison.Ordinal);
        Assert.StartsWith("SQLite ", service.Server.Storage, StringComparison.Ordinal);
        Assert.EndsWith(fileName, service.Server.Storage, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
    }
}
