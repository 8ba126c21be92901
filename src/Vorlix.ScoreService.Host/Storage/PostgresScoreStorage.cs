/*
 * Keeps player scores and replay claims in PostgreSQL through one pooled data source. OpenAsync is
 * the way in: it tunes the connection string, upgrades the schema, fills the skeleton column and
 * only then hands the storage out. After that each operation binds one statement and goes through
 * RunAsync, directly or by way of ChangeAsync for writes, which takes a connection, applies the
 * deadline and turns database failures into StorageUnavailableException. The boards opened from
 * here use the same data source, so it must outlive them.
 */
using System.Data.Common;
using Npgsql;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// The score table in PostgreSQL, shared by any number of service instances. Each change is one
/// upsert, so instances need no coordination beyond the row lock the upsert takes. Every call
/// runs asynchronously under the deadline, waiting for a pooled connection included.
/// </summary>
internal sealed class PostgresScoreStorage : IScoreStorage, Boards.IBoardSource
{
    /// <summary>
    /// Handed to SchemaUpgrades in this order, and later steps alter the table the first one
    /// creates. Added counters are NOT NULL with a default, which lets them be added to a table
    /// that already holds rows; skeleton is nullable, so existing rows start with null until
    /// SkeletonFill runs.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            user_id         text    NOT NULL PRIMARY KEY,
            level_top_score integer NOT NULL DEFAULT 0,
            top_score       integer NOT NULL DEFAULT 0,
            level_current   integer NOT NULL DEFAULT 0,
            score           integer NOT NULL DEFAULT 0,
            play_count      bigint  NOT NULL DEFAULT 0,
            login_yn        text    NOT NULL DEFAULT '',
            login_date      text    NOT NULL DEFAULT '',
            regdate         text    NOT NULL
        );
        """,
        "ALTER TABLE scores ADD COLUMN IF NOT EXISTS verified_top_score integer NOT NULL DEFAULT 0;",
        """
        ALTER TABLE scores ADD COLUMN IF NOT EXISTS verified_score integer NOT NULL DEFAULT 0;
        ALTER TABLE scores ADD COLUMN IF NOT EXISTS verified_play_count bigint NOT NULL DEFAULT 0;
        CREATE TABLE IF NOT EXISTS replay_claims (
            game_key text NOT NULL PRIMARY KEY,
            user_id      text NOT NULL
        );
        """,
        """
        ALTER TABLE scores ADD COLUMN IF NOT EXISTS skeleton text;
        CREATE INDEX IF NOT EXISTS scores_skeleton ON scores (skeleton);
        """,
    ];

    // Instances starting together take turns at upgrading; the number only has to be ours.
    private const string UpgradeLock = "SELECT pg_advisory_xact_lock(7306151);";

    /// <summary>
    /// Created in OpenAsync, owned by this object and closed by DisposeAsync; the board storage
    /// only borrows it.
    /// </summary>
    private readonly NpgsqlDataSource _source;
    private readonly TimeSpan _deadline;
    private readonly TimeProvider _clock;

    /// <summary>
    /// Private so that callers must go through OpenAsync, which returns an instance only after the
    /// schema is ready.
    /// </summary>
    private PostgresScoreStorage(NpgsqlDataSource source, string description, TimeSpan deadline, TimeProvider clock)
    {
        _source = source;
        Description = description;
        _deadline = deadline;
        _clock = clock;
    }

    /// <summary>
    /// Built from host, port and database, leaving out the password.
    /// </summary>
    public string Description { get; }

    /// <summary>
    /// Writes go straight to the database and are awaited by the caller, so there is no queue to
    /// count.
    /// </summary>
    public int QueuedWrites => 0;

    /// <summary>The boards keep their tables in the same database and share its pool and deadline.</summary>
    public async Task<Boards.IBoardStorage> OpenBoardsAsync(CancellationToken ct) =>
        await Boards.PostgresBoardStorage.OpenAsync(_source, _deadline, ct).ConfigureAwait(false);

    public static async Task<PostgresScoreStorage> OpenAsync(string connectionString, TimeSpan deadline, TimeProvider clock, CancellationToken ct)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same five statements run all day: prepared once per connection they skip the
        // parse, and nothing here changes session state that a reset would have to undo.
        if (builder.MaxAutoPrepare == 0)
        {
            // Zero is Npgsql's default and means automatic preparation is off. A value in the
            // connection string other than 0 is kept.
            builder.MaxAutoPrepare = 16;
        }
        // Set whatever the connection string says. It stays right only while no statement leaves
        // session state behind, such as a SET or a temporary table, because the next user of the
        // pooled connection would inherit it.
        builder.NoResetOnClose = true;
        // PostgreSQL uses the user's name as the database when none is given, and the description
        // does the same.
        var description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database ?? builder.Username}";
        var source = NpgsqlDataSource.Create(builder);
        var storage = new PostgresScoreStorage(source, description, deadline, clock);
        try
        {
            // Start-up runs under the caller's token alone, not the request deadline, since an
            // upgrade or a wait for another instance's upgrade may take longer.
            await using var connection = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
            await SchemaUpgrades.UpgradeAsync(connection, Steps, "BEGIN;", UpgradeLock, ct).ConfigureAwait(false);
            // Has to follow the upgrade, which adds the skeleton column.
            await SkeletonFill.FillAsync(connection, ct).ConfigureAwait(false);
        }
        catch
        {
            // On failure the caller gets no storage to dispose, so the pool is closed here before
            // the exception goes on.
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return storage;
    }

    public Task<ScoreRow?> FindAsync(string userId, TopScoreSource topScore, CancellationToken ct) => RunAsync(async (command, token) =>
    {
        ScoreSql.Bind(command, ScoreSql.Find, ("id", userId));
        await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
        return await reader.ReadAsync(token).ConfigureAwait(false) ? ScoreSql.ReadRow(reader, topScore) : null;
    }, ct);

    public Task<NameStanding> FindStandingAsync(string userId, string? skeleton, CancellationToken ct) => RunAsync(async (command, token) =>
    {
        // ADO.NET wants DBNull for an SQL null; the cast to object gives both sides of ?? a common
        // type.
        ScoreSql.Bind(command, ScoreSql.Standing, ("id", userId), ("skeleton", (object?)skeleton ?? DBNull.Value));
        return ScoreSql.ReadStanding(await command.ExecuteScalarAsync(token).ConfigureAwait(false));
    }, ct);

    /// <summary>
    /// The time is read inside the callback, so it is taken once a connection is held, not before
    /// the wait for one.
    /// </summary>
    public Task SaveAsync(SaveRequest save, CancellationToken ct) =>
        ChangeAsync(command => ScoreSql.BindSave(command, save, Now()), ct);

    public Task LoginAsync(string userId, string flag, CancellationToken ct) =>
        ChangeAsync(command => ScoreSql.Bind(command, ScoreSql.Login, ("id", userId), ("flag", flag), ("now", Now()), ("skeleton", ScoreSql.SkeletonOf(userId))), ct);

    public Task RaiseVerifiedBestAsync(string userId, int score, CancellationToken ct) =>
        ChangeAsync(command => ScoreSql.Bind(command, ScoreSql.RaiseVerified, ("id", userId), ("verified", score), ("now", Now()), ("skeleton", ScoreSql.SkeletonOf(userId))), ct);

    public Task<string?> FindClaimAsync(string gameKey, CancellationToken ct) => RunAsync(async (command, token) =>
    {
        ScoreSql.Bind(command, ScoreSql.ClaimedBy, ("hash", gameKey));
        // No row gives null, and the cast also turns DBNull into null, so null means nobody holds
        // the claim.
        return await command.ExecuteScalarAsync(token).ConfigureAwait(false) as string;
    }, ct);

    /// <summary>
    /// True when the statement affected a row; an unknown player affects none, and 0 &gt; 0 is
    /// false.
    /// </summary>
    public async Task<bool> ResetAsync(string userId, CancellationToken ct) =>
        await ChangeAsync(command => ScoreSql.Bind(command, ScoreSql.Reset, ("id", userId)), ct).ConfigureAwait(false) > 0;

    public async Task<bool> DeleteAsync(string userId, CancellationToken ct) =>
        await ChangeAsync(command => ScoreSql.Bind(command, ScoreSql.Delete, ("id", userId)), ct).ConfigureAwait(false) > 0;

    public Task PingAsync(CancellationToken ct) => RunAsync(async (command, token) =>
    {
        // Reads a table instead of a constant, so the ping also fails when the schema cannot be
        // reached.
        command.CommandText = "SELECT count(*) FROM schema_version;";
        return await command.ExecuteScalarAsync(token).ConfigureAwait(false);
    }, ct);

    public Task ProbeWritesAsync(CancellationToken ct) => ChangeAsync(command => command.CommandText = ScoreSql.WriteProbe, ct);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>
    /// Formatted as text because the date columns are text.
    /// </summary>
    private string Now() => ListFormat.FormatDate(_clock.GetUtcNow());

    /// <summary>
    /// Gives the number of rows affected, which ResetAsync and DeleteAsync test and the other
    /// writes ignore.
    /// </summary>
    private Task<int> ChangeAsync(Action<DbCommand> bind, CancellationToken ct) => RunAsync((command, token) =>
    {
        bind(command);
        return command.ExecuteNonQueryAsync(token);
    }, ct);

    private async Task<T> RunAsync<T>(Func<DbCommand, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        // Cancelled by whichever comes first, the caller or the deadline. The catch filters below
        // look at the caller's own token to tell the two apart.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(_deadline);
        try
        {
            // Opened with the deadline's token, so time spent waiting for a free connection
            // counts: with a deadline of 2 s, a wait of 1.5 s leaves 0.5 s for the statement.
            await using var connection = await _source.OpenConnectionAsync(deadline.Token).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            // Awaited here, not returned as a task, because the command and connection would
            // otherwise be disposed while the work still runs.
            return await work(command, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!ct.IsCancellationRequested)
        {
            // Reached when the deadline ran out. If the caller cancelled, the filter lets the
            // original exception through, so a client that leaves is not reported as a database
            // outage.
            throw new StorageUnavailableException($"the database did not answer within {_deadline.TotalSeconds:0.#} s", e);
        }
        catch (NpgsqlException e) when (!ct.IsCancellationRequested)
        {
            throw new StorageUnavailableException($"the database refused: {e.Message}", e);
        }
    }
}
