/*
 * Builds a throwaway database, fills it and measures reads against it by two routes: straight
 * through the storage objects, or over HTTP to a score server opened on the same target.
 * CreateAsync runs the steps in order: make the target, open storage, seed, start the server. The
 * benchmark methods then only read, and DisposeAsync takes everything down and removes the
 * database. The seeders write the board tables with their own SQL, so they must agree with the
 * schema the storage uses.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards.Bench;

/// <summary>
/// A fresh database (a temp SQLite file, or a schema of its own in PostgreSQL) whose all-time
/// board holds players p0..pN-1, loaded in bulk with the counts worked out from the entries in
/// one statement, then served by a real score server: the stand-alone host in a process of its own
/// (as wrk meets it), or, with <c>--server in-process</c>, one inside the bench.
/// </summary>
internal sealed class SeededBoard : IAsyncDisposable
{
    private readonly IScoreStorage _scores;
    private readonly IBoardStorage _boards;
    private readonly IAsyncDisposable _server;
    private readonly HttpClient _http;
    /// <summary>
    /// Null when the HttpClient client was chosen; HttpGetAsync picks its route by this null check.
    /// </summary>
    private readonly RawHttp? _raw;
    /// <summary>
    /// Removes the temp folder or the schema, depending on the database; run last, once nothing
    /// holds it open.
    /// </summary>
    private readonly Action _drop;

    private SeededBoard(IScoreStorage scores, IBoardStorage boards, (IAsyncDisposable Server, Uri Address) served, bool httpClient, double seedSeconds, Action drop)
    {
        _scores = scores;
        _boards = boards;
        _server = served.Server;
        _http = new HttpClient { BaseAddress = served.Address };
        _raw = httpClient ? null : new RawHttp(served.Address);
        SeedSeconds = seedSeconds;
        _drop = drop;
    }

    public double SeedSeconds { get; }

    public static async Task<SeededBoard> CreateAsync(BenchOptions options, int size)
    {
        string target;
        Action drop;
        if (options.Postgres is { } url)
        {
            var admin = DatabaseTarget.ToConnectionString(url);
            var schema = $"board_bench_{size}";
            // A schema of the same name left by an earlier run is dropped first, so seeding starts
            // from empty tables. The name depends only on the size, so two runs of one size on one
            // server would collide.
            Execute(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema};");
            // With the search path set, the unqualified table names in the seeding SQL resolve
            // inside this schema.
            target = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
            drop = () => Execute(admin, $"DROP SCHEMA {schema} CASCADE;");
        }
        else
        {
            var folder = Directory.CreateTempSubdirectory("vorlix-board-bench-").FullName;
            target = Path.Combine(folder, "scores.db");
            drop = () =>
            {
                // Pooled connections keep the database file open, and on Windows an open file
                // would make the folder delete fail.
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            };
        }
        // Opened before seeding because the database is new and the seeders only insert: the
        // tables must exist by then.
        var scores = await StorageFactory.OpenAsync(target, Host.HostParts.Backends, new StorageSettings(Durability.Normal, TimeSpan.FromSeconds(30), TimeProvider.System), CancellationToken.None);
        var boards = await BoardStorage.OpenAsync(scores, CancellationToken.None);
        var clock = Stopwatch.StartNew();
        // Seeded by the size, so runs of one size with the same options draw the same scores.
        var random = new Random(size);
        // Lazy, so scores are drawn while the seeder enumerates and count towards SeedSeconds; a
        // second enumeration would draw different ones. Integer division gives players in threes
        // the same time: p0 to p2 get the base, p3 to p5 get 1000 ms more.
        var games = Enumerable.Range(0, size).Select(i => (User: $"p{i}", Score: options.Score(random), Verified: 1_798_000_000_000L + (i / 3 * 1000L)));
        if (options.Postgres is null)
        {
            SeedSqlite(target, games);
        }
        else
        {
            await SeedPostgresAsync(target, games);
        }
        var seeded = clock.Elapsed.TotalSeconds;
        var served = options.Server == "in-process"
            ? await InProcessAsync(target)
            : await HostServer.StartAsync(target);
        return new SeededBoard(scores, boards, served, options.Client == "httpclient", seeded, drop);
    }

    /// <summary>
    /// Calls storage directly, so comparing it with HttpAroundAsync, which also asks for 5, shows
    /// what the HTTP path adds.
    /// </summary>
    public Task AroundAsync(int player) => _boards.AroundAsync(BoardPeriod.AllTime, $"p{player}", 5, CancellationToken.None);

    public Task PingAsync() => _scores.PingAsync(CancellationToken.None);

    public Task PageAsync(int offset) => _boards.PageAsync(BoardPeriod.AllTime, offset, 20, CancellationToken.None);

    public Task HttpAroundAsync(int player) => HttpGetAsync($"game_vorlix/boards/all/around?USER_ID=p{player}&n=5");

    public Task HttpConstantAsync() => HttpGetAsync("bench/constant");

    private async Task HttpGetAsync(string path)
    {
        if (_raw is not null)
        {
            _raw.Get(path);
            return;
        }
        using var answer = await _http.GetAsync(path);
        answer.EnsureSuccessStatusCode();
        await answer.Content.ReadAsByteArrayAsync();
    }

    // The service beside the bench in its own process (its own heap, collector and thread pool), or, to compare, in this one.
    private static async Task<(IAsyncDisposable, Uri)> InProcessAsync(string target)
    {
        var server = await ScoreServer.StartAsync(Host.HostParts.With(new ScoreServerOptions { DatabasePath = target, Limits = null, BenchConstantEndpoint = true }) with { Metrics = null });
        return (server, server.BaseAddress);
    }

    /// <summary>
    /// Goes from the outside in: clients, then the server, then the boards before the storage they
    /// were opened on, and the database last.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _raw?.Dispose();
        _http.Dispose();
        await _server.DisposeAsync();
        _boards.Dispose();
        await _scores.DisposeAsync();
        _drop();
    }

    /// <summary>
    /// Run after the entries are in, since both tables are totals over them. A band is the score
    /// divided by 256 in whole numbers: 255 falls in band 0, 256 in band 1, 700 in band 2.
    /// </summary>
    private const string Counts = """
        INSERT INTO board_score_counts (period, score, n) SELECT period, score, count(*) FROM board_entries GROUP BY period, score;
        INSERT INTO board_band_counts (period, band, n) SELECT period, score / 256, count(*) FROM board_entries GROUP BY period, score / 256;
        """;

    private static void SeedSqlite(string path, IEnumerable<(string User, int Score, long Verified)> games)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // One transaction spares a commit per row; leaving before Commit rolls the whole load
        // back.
        using var transaction = connection.BeginTransaction();
        // Every entry refers to recording 1, so that row goes in first and is shared by all
        // players.
        using (var recording = connection.CreateCommand())
        {
            recording.CommandText = "INSERT INTO board_recordings (id, data, outline) VALUES (1, x'00', '0123456789');";
            recording.ExecuteNonQuery();
        }
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO board_entries (period, user_id, score, seconds, verified_ms, rules, recording_id) VALUES ('all', $u, $s, 60.0, $v, 'bench', 1);";
        var user = insert.Parameters.Add("$u", SqliteType.Text);
        var score = insert.Parameters.Add("$s", SqliteType.Integer);
        var verified = insert.Parameters.Add("$v", SqliteType.Integer);
        // Compiled once; the loop changes only the parameter values.
        insert.Prepare();
        foreach (var game in games)
        {
            (user.Value, score.Value, verified.Value) = (game.User, game.Score, game.Verified);
            insert.ExecuteNonQuery();
        }
        using var counts = connection.CreateCommand();
        counts.CommandText = Counts + "ANALYZE;";
        counts.ExecuteNonQuery();
        transaction.Commit();
    }

    private static async Task SeedPostgresAsync(string connectionString, IEnumerable<(string User, int Score, long Verified)> games)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using (var recording = new NpgsqlCommand("INSERT INTO board_recordings (id, data, outline) VALUES (1, '\\x00', '0123456789');", connection))
        {
            await recording.ExecuteNonQueryAsync();
        }
        // Binary COPY does no type conversion, so the writes below must follow the column list in
        // order and match each column's type.
        await using (var import = await connection.BeginBinaryImportAsync(
            "COPY board_entries (period, user_id, score, seconds, verified_ms, rules, recording_id) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var game in games)
            {
                await import.StartRowAsync();
                await import.WriteAsync("all", NpgsqlDbType.Text);
                await import.WriteAsync(game.User, NpgsqlDbType.Text);
                await import.WriteAsync(game.Score, NpgsqlDbType.Integer);
                await import.WriteAsync(60.0, NpgsqlDbType.Double);
                await import.WriteAsync(game.Verified, NpgsqlDbType.Bigint);
                await import.WriteAsync("bench", NpgsqlDbType.Text);
                await import.WriteAsync(1L, NpgsqlDbType.Bigint);
            }
            // Without this, disposing the importer cancels the COPY and no rows are kept.
            await import.CompleteAsync();
        }
        await using (var counts = new NpgsqlCommand(Counts, connection))
        {
            await counts.ExecuteNonQueryAsync();
        }
        // Settled as a live table would be: statistics and a visibility map for index-only reads.
        foreach (var table in new[] { "board_entries", "board_score_counts", "board_band_counts" })
        {
            // VACUUM cannot run inside a transaction block, and several statements in one command
            // share an implicit one, so each table gets its own command.
            await using var vacuum = new NpgsqlCommand($"VACUUM ANALYZE {table};", connection);
            await vacuum.ExecuteNonQueryAsync();
        }
    }

    private static void Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
