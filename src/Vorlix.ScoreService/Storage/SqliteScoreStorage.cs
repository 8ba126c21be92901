/*
 * Keeps scores in one SQLite file, with a single connection for changes and pooled ones for reads.
 * Opening prepares a connection in order: journal settings, schema steps, missing skeletons. It
 * then hands that connection to the writer, which owns it from then on. A read opens its own
 * connection, runs its query to the end and returns a finished task. A change is a callback that
 * the writer's thread runs inside a shared transaction, and its caller resumes after the commit or
 * at the deadline. The file watch serves both the writer and the ping, so it has to outlive the
 * writer.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// The score table in one SQLite file in WAL mode. Reads use pooled connections and never wait for
/// the writer; every change goes through the one <see cref="SqliteWriter"/>. busy_timeout is only
/// for another process sharing the file (a second game on the same machine).
/// </summary>
internal sealed class SqliteScoreStorage : IScoreStorage, Boards.IBoardSource
{
    /// <summary>
    /// Position n-1 holds the step to version n, so a file at version 2 runs only the last two
    /// entries. Changing an earlier entry therefore never reaches files already past it; a new step
    /// goes at the end, together with a higher SchemaUpgrades.Current, or the upgrade throws on the
    /// count. The skeleton column stays nullable because NULL marks the rows SkeletonFill still has
    /// to fill.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            user_id         TEXT    NOT NULL PRIMARY KEY,
            level_top_score INTEGER NOT NULL DEFAULT 0,
            top_score       INTEGER NOT NULL DEFAULT 0,
            level_current   INTEGER NOT NULL DEFAULT 0,
            score           INTEGER NOT NULL DEFAULT 0,
            play_count      INTEGER NOT NULL DEFAULT 0,
            login_yn        TEXT    NOT NULL DEFAULT '',
            login_date      TEXT    NOT NULL DEFAULT '',
            regdate         TEXT    NOT NULL
        ) WITHOUT ROWID;
        """,
        "ALTER TABLE scores ADD COLUMN verified_top_score INTEGER NOT NULL DEFAULT 0;",
        """
        ALTER TABLE scores ADD COLUMN verified_score INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE scores ADD COLUMN verified_play_count INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE IF NOT EXISTS replay_claims (
            game_key TEXT NOT NULL PRIMARY KEY,
            user_id      TEXT NOT NULL
        ) WITHOUT ROWID;
        """,
        """
        ALTER TABLE scores ADD COLUMN skeleton TEXT;
        CREATE INDEX IF NOT EXISTS scores_skeleton ON scores (skeleton);
        """,
    ];

    private readonly string _readConnectionString;
    private readonly SqliteWriter _writer;
    private readonly DatabaseFileWatch _file;
    private readonly TimeProvider _clock;

    private SqliteScoreStorage(string path, string readConnectionString, SqliteWriter writer, DatabaseFileWatch file, TimeProvider clock)
    {
        Description = $"SQLite {path}";
        _readConnectionString = readConnectionString;
        _writer = writer;
        _file = file;
        _clock = clock;
    }

    public string Description { get; }

    /// <summary>
    /// Counts writes the thread has not yet taken; those in the batch being committed are already
    /// off it.
    /// </summary>
    public int QueuedWrites => _writer.Queued;

    /// <summary>The boards keep their tables in the same file and write through the same writer.</summary>
    public async Task<Boards.IBoardStorage> OpenBoardsAsync(CancellationToken ct) =>
        await Boards.SqliteBoardStorage.OpenAsync(_writer, _readConnectionString, ct).ConfigureAwait(false);

    /// <summary>Opens the file, creating it when missing and bringing its schema up to date.</summary>
    public static async Task<SqliteScoreStorage> OpenAsync(string databasePath, Durability durability, TimeSpan deadline, TimeProvider clock, CancellationToken ct)
    {
        var path = Path.GetFullPath(databasePath);
        SqliteMemoryStatistics.SwitchOff();
        // Microsoft.Data.Sqlite retries a busy statement until its own timeout (whole seconds);
        // one second is its least, and busy_timeout below sets the real wait.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 1 };
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            await connection.OpenAsync(ct).ConfigureAwait(false);
            var sync = durability == Durability.Full ? "FULL" : "NORMAL";
            // A deadline of 2.5 s becomes "2500"; fractions of a millisecond are dropped.
            var busyMs = ((int)deadline.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
            // WAL has to be set before the upgrade, since SQLite cannot switch to it inside a
            // transaction. The mode stays with the file, while synchronous and busy_timeout hold
            // for this connection only, the one that commits.
            Execute(connection, $"PRAGMA journal_mode = WAL; PRAGMA synchronous = {sync}; PRAGMA busy_timeout = {busyMs};");
            // BEGIN IMMEDIATE takes the write lock before the version is read, so a second process
            // starting meanwhile waits and then finds the new version. That is why no lock
            // statement is passed.
            await SchemaUpgrades.UpgradeAsync(connection, Steps, "BEGIN IMMEDIATE;", null, ct).ConfigureAwait(false);
            // Needs the column made by step 4, and must finish before the writer's thread starts
            // using this connection.
            await SkeletonFill.FillAsync(connection, ct).ConfigureAwait(false);
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // Reads must not create the file: with this mode, opening a missing one fails instead of
        // leaving an empty database.
        builder.Mode = SqliteOpenMode.ReadWrite;
        var file = new DatabaseFileWatch(path);
        return new SqliteScoreStorage(path, builder.ToString(), new SqliteWriter(connection, deadline, file.Problem), file, clock);
    }

    /// <summary>An online copy of the whole file, consistent while saves go on.</summary>
    public static void Backup(string databasePath, string toPath)
    {
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(databasePath),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        using var target = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(toPath),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        source.Open();
        target.Open();
        source.BackupDatabase(target);
    }

    public Task<ScoreRow?> FindAsync(string userId, TopScoreSource topScore, CancellationToken ct) => Read(command =>
    {
        ScoreSql.Bind(command, ScoreSql.Find, ("id", userId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ScoreSql.ReadRow(reader, topScore) : null;
    });

    /// <summary>
    /// The query's max gives one row even without a match, and its NULL reads as New. An exact id
    /// beside a look-alike gives max(2, 1) = 2, Player. With a null skeleton the comparison is
    /// never true, so only the exact id can match.
    /// </summary>
    public Task<NameStanding> FindStandingAsync(string userId, string? skeleton, CancellationToken ct) => Read(command =>
    {
        ScoreSql.Bind(command, ScoreSql.Standing, ("id", userId), ("skeleton", (object?)skeleton ?? DBNull.Value));
        return ScoreSql.ReadStanding(command.ExecuteScalar());
    });

    /// <summary>
    /// The callback runs on the writer's thread, so the time is taken when the write runs, not when
    /// it was queued.
    /// </summary>
    public Task SaveAsync(SaveRequest save, CancellationToken ct) =>
        WriteAsync(command => ScoreSql.BindSave(command, save, Now()), ct);

    public Task LoginAsync(string userId, string flag, CancellationToken ct) =>
        WriteAsync(command => ScoreSql.Bind(command, ScoreSql.Login, ("id", userId), ("flag", flag), ("now", Now()), ("skeleton", ScoreSql.SkeletonOf(userId))), ct);

    public Task RaiseVerifiedBestAsync(string userId, int score, CancellationToken ct) =>
        WriteAsync(command => ScoreSql.Bind(command, ScoreSql.RaiseVerified, ("id", userId), ("verified", score), ("now", Now()), ("skeleton", ScoreSql.SkeletonOf(userId))), ct);

    public Task<string?> FindClaimAsync(string gameKey, CancellationToken ct) => Read(command =>
    {
        ScoreSql.Bind(command, ScoreSql.ClaimedBy, ("hash", gameKey));
        return command.ExecuteScalar() as string;
    });

    /// <summary>
    /// SQLite counts matched rows, so true means the player exists, even if the scores were already
    /// 0.
    /// </summary>
    public async Task<bool> ResetAsync(string userId, CancellationToken ct) =>
        await WriteAsync(command => ScoreSql.Bind(command, ScoreSql.Reset, ("id", userId)), ct).ConfigureAwait(false) > 0;

    /// <summary>
    /// Removes only the scores row; the player's replay claims stay, so those recordings still
    /// count as claimed.
    /// </summary>
    public async Task<bool> DeleteAsync(string userId, CancellationToken ct) =>
        await WriteAsync(command => ScoreSql.Bind(command, ScoreSql.Delete, ("id", userId)), ct).ConfigureAwait(false) > 0;

    public Task PingAsync(CancellationToken ct) => _file.Problem() is { } gone
        ? Task.FromException(new StorageUnavailableException(gone))
        : Read(command =>
    {
        command.CommandText = "SELECT count(*) FROM schema_version;";
        return command.ExecuteScalar();
    });

    public Task ProbeWritesAsync(CancellationToken ct) => WriteAsync(command =>
    {
        command.CommandText = ScoreSql.WriteProbe;
    }, ct);

    public ValueTask DisposeAsync()
    {
        // Joins the thread after it has drained the queue, and each batch still asks the file
        // watch, which therefore goes second.
        _writer.Dispose();
        _file.Dispose();
        return ValueTask.CompletedTask;
    }

    private string Now() => ListFormat.FormatDate(_clock.GetUtcNow());

    /// <summary>
    /// Yields the affected row count once committed. An exception in the callback fails every write
    /// sharing the batch.
    /// </summary>
    private Task<int> WriteAsync(Action<SqliteCommand> bind, CancellationToken ct) => _writer.WriteAsync(connection =>
    {
        using var command = connection.CreateCommand();
        bind(command);
        return command.ExecuteNonQuery();
    }, ct);

    // Readers in WAL mode see the last commit without taking the write lock, so this returns at
    // once even while the writer (or another process) holds it.
    private Task<T> Read<T>(Func<SqliteCommand, T> query)
    {
        try
        {
            // Disposal returns the connection to the pool, so a query must return finished values,
            // never an open reader.
            using var connection = new SqliteConnection(_readConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            return Task.FromResult(query(command));
        }
        catch (SqliteException e)
        {
            throw new StorageUnavailableException($"the database refused the read: {e.Message}", e);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
