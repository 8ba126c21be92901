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

/// <summary>The pool each instance opens by default leaves room for several on a PostgreSQL of default settings.</summary>
public class DefaultPoolTests
{
    // A default server (max_connections 100, 3 kept for superusers) offers an ordinary role 97
    // connections: a role limited to 97 is that server. 256 saves at once over two instances at
    // their default pools; at Npgsql's own default of 100 each they would ask for more than 97.
    [SkippableFact]
    public async Task Two_instances_at_default_pool_sizes_under_load_stay_within_a_default_server()
    {
        using var database = TestDatabase.Create(Backend.Postgres);
        var role = $"r_{Guid.NewGuid():N}";
        var schema = new Npgsql.NpgsqlConnectionStringBuilder(database.Target).SearchPath!;
        Admin(database, $"CREATE ROLE {role} LOGIN CONNECTION LIMIT 97; GRANT USAGE, CREATE ON SCHEMA {schema} TO {role};");
        try
        {
            var target = new Npgsql.NpgsqlConnectionStringBuilder(database.Target) { Username = role };
            target.Remove("Maximum Pool Size");
            var users = Enumerable.Range(0, 40).Select(i => $"풀{i}").ToArray();
            var load = new SaveLoad();
            await using (var first = await TestService.StartAsync(database, o => ConcurrencyTests.NoLimits(o) with { DatabasePath = target.ConnectionString }))
            await using (var second = await TestService.StartAsync(database, o => ConcurrencyTests.NoLimits(o) with { DatabasePath = target.ConnectionString }))
            {
                await load.RunAsync(users, savesEach: 50, [first.Http, second.Http], parallel: 256);
                Assert.Equal(0, load.Refused);
                await ConcurrencyTests.AssertMatchesAsync(first, users, load);
            }
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            Admin(database, $"DROP OWNED BY {role} CASCADE; DROP ROLE {role};");
        }
    }

    private static void Admin(TestDatabase database, string sql)
    {
        using var connection = database.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
