namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Two games on one machine each host a server on its own port over the same file. The second
/// server here is a separate process, as it would be, so SQLite's file locking is what's tested.
/// </summary>
public class SharedDatabaseTests
{
    [Fact]
    public async Task Saves_through_two_processes_on_one_file_are_all_counted()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        var users = Enumerable.Range(0, 10).Select(i => $"공유{i}").ToArray();
        var load = new SaveLoad();

        await using var inProcess = await TestService.StartAsync(database, ConcurrencyTests.NoLimits);
        using var other = HostProcess.StartServing(database.Target, out var otherAddress, "--writes-per-second", "0");
        try
        {
            using var otherClient = new HttpClient { BaseAddress = otherAddress };
            await load.RunAsync(users, savesEach: 100, [inProcess.Http, otherClient], parallel: 32);

            await ConcurrencyTests.AssertMatchesAsync(inProcess, users, load);
            foreach (var user in users)
            {
                Assert.Equal(await inProcess.ListAsync(user), await otherClient.GetStringAsync(GameUrls.List(user)));
            }
        }
        finally
        {
            other.Kill();
            await other.WaitForExitAsync();
        }
    }
}
