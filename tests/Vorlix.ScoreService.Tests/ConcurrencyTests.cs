namespace Vorlix.ScoreService.Tests;

/// <summary>Parallel saves over real HTTP must each land exactly once and survive a restart.</summary>
public class ConcurrencyTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Every_acknowledged_save_is_counted_and_survives_a_restart(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        var users = Enumerable.Range(0, 20).Select(i => $"동시{i}").ToArray();
        var load = new SaveLoad();

        await using (var service = await TestService.StartAsync(database, NoLimits))
        {
            await load.RunAsync(users, savesEach: 200, [service.Http], parallel: 64);
            await AssertMatchesAsync(service, users, load);
        }

        await using var restarted = await TestService.StartAsync(database, NoLimits);
        await AssertMatchesAsync(restarted, users, load);
    }

    /// <summary>Load from one address would meet the abuse limits at once; these tests are about storage.</summary>
    internal static ScoreServerOptions NoLimits(ScoreServerOptions options) => options with { Limits = null };

    internal static async Task AssertMatchesAsync(TestService service, string[] users, SaveLoad load)
    {
        // Nothing here should ever be refused; a busy database must wait, not fail.
        Assert.Equal(0, load.Refused);
        foreach (var user in users)
        {
            var (playCount, topScore) = SaveLoad.Read(await service.ListAsync(user));
            Assert.Equal(load.AcknowledgedFor(user), playCount);
            Assert.Equal(load.BestFor(user), topScore);
        }
    }
}
