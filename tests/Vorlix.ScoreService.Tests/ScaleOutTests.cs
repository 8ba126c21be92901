namespace Vorlix.ScoreService.Tests;

/// <summary>Instances keep nothing of their own: any number of them can share one PostgreSQL database.</summary>
public class ScaleOutTests
{
    [SkippableFact]
    public async Task Two_instances_over_one_database_count_every_save_and_keep_the_best()
    {
        using var database = TestDatabase.Create(Backend.Postgres);
        var users = Enumerable.Range(0, 20).Select(i => $"확장{i}").ToArray();
        var load = new SaveLoad();

        await using (var first = await TestService.StartAsync(database, ConcurrencyTests.NoLimits))
        await using (var second = await TestService.StartAsync(database, ConcurrencyTests.NoLimits))
        {
            await load.RunAsync(users, savesEach: 200, [first.Http, second.Http], parallel: 32);
            await ConcurrencyTests.AssertMatchesAsync(first, users, load);
            foreach (var user in users)
            {
                Assert.Equal(await first.ListAsync(user), await second.ListAsync(user));
            }
        }

        await using var firstAgain = await TestService.StartAsync(database, ConcurrencyTests.NoLimits);
        await using var secondAgain = await TestService.StartAsync(database, ConcurrencyTests.NoLimits);
        await ConcurrencyTests.AssertMatchesAsync(firstAgain, users, load);
        await ConcurrencyTests.AssertMatchesAsync(secondAgain, users, load);
    }

    // Instances of a new deployment start together on an empty database; they take turns at
    // making the schema, so none fails on the others' tables and the version is written once.
    [SkippableFact]
    public async Task Instances_starting_together_on_an_empty_database_all_come_up()
    {
        using var database = TestDatabase.Create(Backend.Postgres);

        var instances = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => TestService.StartAsync(database))));
        try
        {
            Assert.Equal(1L, database.Scalar("SELECT count(*) FROM schema_version"));
            await instances[0].SaveAsync("가나다", 0, 5, 0, 5);
            Assert.StartsWith("가나다|0|5|0|5|1|", await instances[^1].ListAsync("가나다"));
        }
        finally
        {
            foreach (var instance in instances)
            {
                await instance.DisposeAsync();
            }
        }
    }
}
