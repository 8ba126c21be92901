using System.Data;
using Npgsql;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards in the scores' PostgreSQL database, shared by any number of instances. A player's
/// games are kept one at a time (a transaction lock on the player), so two instances never both
/// make the player's first entry; different players touch the shared count rows in one order.
/// Reads run in a repeatable-read snapshot, so a page and its counts agree. Changes are heard
/// as they commit (<see cref="BoardChangeListener"/>), so a kept page needs no read to be known current.
/// </summary>
internal sealed class PostgresBoardStorage : IBoardStorage
{
    // Ours only: the scores' schema upgrades take 7306151.
    private const string UpgradeLock = "SELECT pg_advisory_xact_lock(7306152);";
    private const string PlayerLock = "SELECT pg_advisory_xact_lock(7306153, hashtext(@user));";

    private readonly NpgsqlDataSource _source;
    private readonly TimeSpan _deadline;
    private readonly BoardChangeListener _changes;

    private PostgresBoardStorage(NpgsqlDataSource source, TimeSpan deadline)
    {
        _source = source;
        _deadline = deadline;
        _changes = new BoardChangeListener(source);
    }

    public static async Task<PostgresBoardStorage> OpenAsync(NpgsqlDataSource source, TimeSpan deadline, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        await BoardSql.ExecuteAsync(connection, UpgradeLock, ct).ConfigureAwait(false);
        await BoardSchema.UpgradeAsync(connection, BoardSchema.PostgresSteps, ct).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return new PostgresBoardStorage(source, deadline);
    }

    public Task<IReadOnlyList<string>> RecordAsync(BoardGame game, CancellationToken ct) => WriteAsync(async (connection, token) =>
    {
        await BoardSql.ExecuteAsync(connection, PlayerLock, token, ("user", game.UserId)).ConfigureAwait(false);
        return await BoardWrites.RecordAsync(connection, game, token).ConfigureAwait(false);
    }, ct);

    // The player's lock first, as every write of the player's entries takes it.
    public Task<ClaimOutcome> CountAsync(BoardGame game, string gameKey, CancellationToken ct) => WriteAsync(async (connection, token) =>
    {
        await BoardSql.ExecuteAsync(connection, PlayerLock, token, ("user", game.UserId)).ConfigureAwait(false);
        return await BoardWrites.CountAsync(connection, game, gameKey, token).ConfigureAwait(false);
    }, ct);

    public Task<int> RemovePlayerAsync(string userId, CancellationToken ct) => WriteAsync(async (connection, token) =>
    {
        await BoardSql.ExecuteAsync(connection, PlayerLock, token, ("user", userId)).ConfigureAwait(false);
        return await BoardRemovals.RemovePlayerAsync(connection, userId, token).ConfigureAwait(false);
    }, ct);

    // The first page is one statement; a later one walks the counts in a snapshot with its entries.
    public Task<BoardPage> PageAsync(string period, int offset, int limit, CancellationToken ct) => offset == 0 && limit > 0
        ? RunAsync(null, (connection, token) => BoardReads.TopAsync(connection, period, limit, token), ct)
        : RunAsync(IsolationLevel.RepeatableRead, (connection, token) => BoardReads.PageAsync(connection, period, offset, limit, token), ct);

    // One statement is its own snapshot: no transaction to open and commit.
    public Task<BoardAround> AroundAsync(string period, string userId, int neighbours, CancellationToken ct) =>
        RunAsync(null, (connection, token) => BoardReads.AroundInOneAsync(connection, period, userId, neighbours, token), ct);

    public long? HeardChanges => _changes.Heard;

    public Task<long> ChangesAsync(CancellationToken ct) =>
        RunAsync(null, (connection, token) => BoardSql.ScalarAsync(connection, BoardSchema.Changes, token), ct);

    public Task<BoardRecording?> RecordingAsync(long id, CancellationToken ct) => RunAsync(null, async (connection, token) =>
    {
        await using var lease = BoardSql.Command(connection, BoardSql.Recording, ("id", id));
        await using var reader = await lease.Command.ExecuteReaderAsync(token).ConfigureAwait(false);
        return await reader.ReadAsync(token).ConfigureAwait(false) ? new BoardRecording(reader.GetInt64(0), (byte[])reader.GetValue(1)) : null;
    }, ct);

    /// <summary>Stops listening for changes; the pool belongs to the scores.</summary>
    public void Dispose() => _changes.Dispose();

    // Committed, and so heard here, before the caller answers for it.
    private async Task<T> WriteAsync<T>(Func<NpgsqlConnection, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        var result = await RunAsync(IsolationLevel.ReadCommitted, work, ct).ConfigureAwait(false);
        _changes.Changed();
        return result;
    }

    private async Task<T> RunAsync<T>(IsolationLevel? isolation, Func<NpgsqlConnection, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(_deadline);
        try
        {
            await using var connection = await _source.OpenConnectionAsync(deadline.Token).ConfigureAwait(false);
            if (isolation is not { } level)
            {
                return await work(connection, deadline.Token).ConfigureAwait(false);
            }
            await using var transaction = await connection.BeginTransactionAsync(level, deadline.Token).ConfigureAwait(false);
            var result = await work(connection, deadline.Token).ConfigureAwait(false);
            await transaction.CommitAsync(deadline.Token).ConfigureAwait(false);
            return result;
        }
        catch (OperationCanceledException e) when (!ct.IsCancellationRequested)
        {
            throw new StorageUnavailableException($"the database did not answer within {_deadline.TotalSeconds:0.#} s", e);
        }
        catch (NpgsqlException e) when (!ct.IsCancellationRequested)
        {
            throw new StorageUnavailableException($"the database refused: {e.Message}", e);
        }
    }
}
