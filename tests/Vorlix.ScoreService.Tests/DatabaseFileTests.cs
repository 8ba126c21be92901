using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The SQLite file taken from under a running service: removed, or replaced by another file.
/// The service's connections still hold the old file, so every save after that would go into a
/// file nobody can reach; health and saves say 503 instead.
/// </summary>
public class DatabaseFileTests
{
    [Theory]
    [InlineData("removed")]
    [InlineData("replaced")]
    public async Task A_file_gone_from_its_path_makes_health_and_saves_503_and_nothing_is_written_into_it(string what)
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("가나다", 0, 5, 0, 5);
        var path = service.Database.Target;
        var other = Path.Combine(service.Database.Folder, "other.db");
        if (what == "replaced")
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            SqliteCopy(path, other);
            File.Move(other, path, overwrite: true);
        }
        else
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                File.Delete(file);
            }
        }

        using var health = await service.GetAsync("healthz");
        using var save = await service.GetAsync(GameUrls.Save("가나다", 0, 9, 0, 9));
        using var login = await service.GetAsync(GameUrls.Login("라마바", "Y"));

        Assert.Equal((HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable),
            (health.StatusCode, save.StatusCode, login.StatusCode));
        Assert.NotNull(save.Headers.RetryAfter);
        if (what == "replaced")
        {
            // The file now at the path is as it was copied: no save went anywhere else.
            Assert.Equal(1L, service.Database.CountRows());
        }
    }

    // Reads work and writes cannot get the lock (another process holds it): not healthy.
    [Fact]
    public async Task Health_reports_writes_as_well_as_reads()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { DatabaseTimeout = TimeSpan.FromSeconds(0.3) });
        await service.SaveAsync("가나다", 0, 5, 0, 5);
        using var holder = await LockHolder.StartAsync(service.Database.Target, TimeSpan.FromSeconds(30));

        using var health = await service.GetAsync("healthz");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("writes fail", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.StartsWith("가나다|", await service.ListAsync("가나다"));
    }

    private static void SqliteCopy(string from, string to)
    {
        using var source = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={from};Pooling=False;Mode=ReadOnly");
        using var target = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={to};Pooling=False");
        source.Open();
        target.Open();
        source.BackupDatabase(target);
    }
}
