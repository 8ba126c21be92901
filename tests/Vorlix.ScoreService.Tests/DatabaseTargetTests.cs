using Npgsql;
using Vorlix.ScoreService.Host;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Tests;

/// <summary>What <c>--db</c> names, as an operator writes it, and what the service says it uses.</summary>
public class DatabaseTargetTests
{
    [Theory]
    [InlineData("scores.db", false)]
    [InlineData("/srv/vorlix/a=b.db", false)]
    [InlineData("postgres://db.example/vorlix", true)]
    [InlineData("PostgreSQL://db.example/vorlix", true)]
    [InlineData("Host=db.example;Database=vorlix", true)]
    [InlineData("Database=vorlix", true)]
    [InlineData("Hots=db.example;Username=u", true)]
    [InlineData("a=b.db", false)]
    [InlineData("a=b;c.db", false)]
    [InlineData("runs/x=1;y=2.db", false)]
    public void A_url_or_a_connection_string_is_a_server_anything_else_a_file(string database, bool postgres)
    {
        Assert.Equal(postgres, DatabaseTarget.IsPostgres(database));
    }

    // Escapes in the URL are undone, so a password may hold any character; query keys are
    // Npgsql's own settings.
    [Theory]
    [InlineData("postgres://scores:p%40ss%3Aw0rd@db.example:5433/vorlix%20live?Maximum%20Pool%20Size=40&Timeout=7",
        "db.example", 5433, "scores", "p@ss:w0rd", "vorlix live", 40, 7)]
    [InlineData("postgresql://db.example/", "db.example", 5432, null, null, null, DatabaseTarget.DefaultMaxPoolSize, 15)]
    [InlineData("postgres://scores@db.example", "db.example", 5432, "scores", null, null, DatabaseTarget.DefaultMaxPoolSize, 15)]
    [InlineData("Host=db.example;Username=scores;Maximum Pool Size=100", "db.example", 5432, "scores", null, null, 100, 15)]
    public void A_url_becomes_the_connection_string_it_spells(string url, string host, int port, string? user, string? password,
        string? database, int maxPool, int timeout)
    {
        var builder = new NpgsqlConnectionStringBuilder(DatabaseTarget.ToConnectionString(url));

        Assert.Equal((host, port, user, password, database, maxPool, timeout),
            (builder.Host, builder.Port, builder.Username, builder.Password, builder.Database, builder.MaxPoolSize, builder.Timeout));
    }

    // Npgsql's 10 s would count a just-promoted standby as a standby that long after a failover.
    [Theory]
    [InlineData("Host=a:5432,b:5432;Username=u;Target Session Attributes=primary", 1)]
    [InlineData("Host=a,b;Port=5432;Host Recheck Seconds=30", 30)]
    [InlineData("Host=a;Username=u", 10)]
    [InlineData("postgres://u@a/x", 10)]
    public void A_target_of_several_hosts_checks_their_roles_every_second_unless_it_says(string database, int recheck)
    {
        Assert.Equal(recheck, new NpgsqlConnectionStringBuilder(DatabaseTarget.ToConnectionString(database)).HostRecheckSeconds);
    }

    // Taken for a path, each would become an empty database named after the whole string, the
    // password in its name and in the start line.
    [Theory]
    [InlineData("Hots=db.example;Username=u;Password=hunter2", "does not know: 'hots'")]
    [InlineData("Database=vorlix;Password=hunter2", "names no Host")]
    [InlineData("Host=db;Port=hunter2", "'port' has a value")]
    [InlineData("postgres://u:hunter2@db/x?Pooling=hunter2", "'Pooling' has a value")]
    [InlineData("postgres://u:hunter2@db/x?Colour=hunter2", "does not know: 'Colour'")]
    [InlineData("postgres://u:hunter2@/x", "not postgres://")]
    [InlineData("postgres://u:hunter2@a:5432,b:5432/x", "as a connection string (Host=a:5432,b:5432")]
    public void A_server_target_written_wrongly_is_refused_with_the_reason_and_no_password(string database, string reason)
    {
        var refused = Assert.Throws<ArgumentException>(() => DatabaseTarget.ToConnectionString(database));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", refused.Message, StringComparison.Ordinal);
    }

    // The start line and the commands' messages name the database; a password never appears.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task The_server_names_its_database_without_the_password(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        var target = backend == Backend.Sqlite
            ? database.Target
            : new NpgsqlConnectionStringBuilder(database.Target) { Password = "not-for-the-log" }.ConnectionString;

        await using var server = await ScoreServer.StartAsync(HostParts.With(new ScoreServerOptions { DatabasePath = target }));

        if (backend == Backend.Sqlite)
        {
            Assert.Equal($"SQLite {Path.GetFullPath(database.Target)}", server.Storage);
            return;
        }
        var named = new NpgsqlConnectionStringBuilder(database.Target);
        Assert.Equal($"PostgreSQL {named.Host}:{named.Port}/{named.Database}", server.Storage);
    }
}
