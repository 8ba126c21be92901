using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Tests;

public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A database of one test's own: a file in a temp folder, or a fresh schema in the PostgreSQL
/// that CI starts (VORLIX_TEST_POSTGRES). Without that PostgreSQL the test is skipped, except
/// under CI=true, where it fails: a CI that forgot to start it must not pass quietly.
/// </summary>
internal sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "VORLIX_TEST_POSTGRES";

    private readonly TempFolder? _folder;
    private readonly string? _schema;

    private TestDatabase(Backend backend, string target, TempFolder? folder, string? schema)
    {
        Backend = backend;
        Target = target;
        _folder = folder;
        _schema = schema;
    }

    public static TheoryData<Backend> Backends => [Backend.Sqlite, Backend.Postgres];

    /// <summary>Every row once per backend, the backend first.</summary>
    public static IEnumerable<object[]> With(IEnumerable<object[]> rows) =>
        from backend in Enum.GetValues<Backend>() from row in rows select (object[])[backend, .. row];

    public Backend Backend { get; }

    /// <summary>What <c>--db</c> (or <see cref="ScoreServerOptions.DatabasePath"/>) gets.</summary>
    public string Target { get; }

    /// <summary>A folder for other files the test makes (backups, lock holders' scripts).</summary>
    public string Folder => _folder?.Path ?? Path.GetTempPath();

    public static TestDatabase Create(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            var folder = new TempFolder();
            return new TestDatabase(backend, Path.Combine(folder.Path, "scores.db"), folder, null);
        }
        var schema = $"t_{Guid.NewGuid():N}";
        using (var admin = new NpgsqlConnection(AdminConnectionString()))
        {
            admin.Open();
            using var command = admin.CreateCommand();
            command.CommandText = $"CREATE SCHEMA {schema};";
            command.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString()) { SearchPath = schema, MaxPoolSize = 16 };
        return new TestDatabase(backend, builder.ConnectionString, new TempFolder(), schema);
    }

    /// <summary>A PostgreSQL server the test started itself (the whole database is the test's).</summary>
    public static TestDatabase OwnServer(string connectionString) => new(Backend.Postgres, connectionString, new TempFolder(), null);

    /// <summary>An SQLite file the test made some other way; left where it is.</summary>
    public static TestDatabase Existing(string sqlitePath) => new(Backend.Sqlite, sqlitePath, null, null);

    /// <summary>Straight from the database, so a test sees rows no endpoint would show.</summary>
    public long CountRows() => Convert.ToInt64(Scalar("SELECT count(*) FROM scores"), System.Globalization.CultureInfo.InvariantCulture);

    public object? Scalar(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public DbConnection Connect()
    {
        DbConnection connection = Backend == Backend.Sqlite
            ? new SqliteConnection($"Data Source={Target};Pooling=False")
            : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Target) { Pooling = false }.ConnectionString);
        connection.Open();
        return connection;
    }

    public void Dispose()
    {
        if (_schema is not null)
        {
            using var admin = new NpgsqlConnection(AdminConnectionString());
            admin.Open();
            using var command = admin.CreateCommand();
            command.CommandText = $"DROP SCHEMA {_schema} CASCADE;";
            command.ExecuteNonQuery();
        }
        _folder?.Dispose();
    }

    private static string AdminConnectionString()
    {
        var url = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrWhiteSpace(url))
        {
            const string Missing = $"{PostgresVariable} is not set: run the tests after `source .ci/setup-postgres`";
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                Assert.Fail(Missing);
            }
            Skip.If(true, Missing);
        }
        return DatabaseTarget.ToConnectionString(url!);
    }
}
