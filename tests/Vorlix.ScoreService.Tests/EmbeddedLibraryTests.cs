using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The library alone, as the game embeds it: SQLite only, no metrics, and nothing of Npgsql or
/// prometheus-net referenced, so the game's build carries neither.
/// </summary>
public sealed class EmbeddedLibraryTests
{
    [Fact]
    public void The_library_references_neither_the_postgresql_nor_the_metrics_library()
    {
        var referenced = typeof(ScoreServer).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.DoesNotContain(referenced, n => n.StartsWith("Npgsql", StringComparison.Ordinal) || n.StartsWith("Prometheus", StringComparison.Ordinal));
        Assert.Contains("Microsoft.Data.Sqlite", referenced);
    }

    // Nothing listens on port 1: a library that tried to connect would fail otherwise, and later.
    [Theory]
    [InlineData("postgres://vorlix:secret@127.0.0.1:1/scores")]
    [InlineData("PostgreSQL://127.0.0.1:1/scores")]
    [InlineData("Host=127.0.0.1;Port=1;Database=scores;Password=secret")]
    [InlineData("server=127.0.0.1;port=1")]
    [InlineData("Hots=127.0.0.1;Password=secret")]
    public async Task A_database_server_is_refused_at_start_with_the_reason(string database)
    {
        var refused = await Assert.ThrowsAsync<ArgumentException>(
            () => ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = database }));

        Assert.Contains("(Vorlix.ScoreService.Host) serves PostgreSQL", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", refused.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(database));
    }

    /// <summary>The game says every line in its own voice: the service's warnings reach its writer, one line each, as they are.</summary>
    [Fact]
    public async Task A_warning_goes_to_the_line_writer_given()
    {
        using var folder = new TempFolder();
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using (await ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = Path.Combine(folder.Path, "s.db"), AllowedHosts = ["*"], LogLines = lines.Enqueue }))
        {
        }

        var warning = Assert.Single(lines, l => l.Contains("answers any Host header", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain("warn:", warning, StringComparison.Ordinal);
    }

    // A path may hold '=' and ';' without naming a server; there is no metrics page.
    [Theory]
    [InlineData("scores.db")]
    [InlineData("a=b;c.db")]
    [InlineData("x=1.db")]
    public async Task An_sqlite_file_is_served_and_there_is_no_metrics_page(string fileName)
    {
        using var folder = new TempFolder();
        await using var server = await ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = Path.Combine(folder.Path, fileName) });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        Assert.Equal("OK", await http.GetStringAsync(GameUrls.Save("m", 0, 1, 0, 1)));
        using var page = await http.GetAsync("metrics");

        Assert.StartsWith("m|", await http.GetStringAsync(GameUrls.List("m")), StringComparison.Ordinal);
        Assert.Equal($"SQLite {Path.Combine(folder.Path, fileName)}", server.Storage);
        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
    }
}
