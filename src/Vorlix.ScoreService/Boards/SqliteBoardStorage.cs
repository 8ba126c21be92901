using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards in the scores' SQLite file. Changes go through the scores' one writer (and share its
/// batched transactions); reads take a snapshot of their own on a pooled connection, so a page
/// and its counts agree and no read waits for the writer.
/// </summary>
internal sealed class SqliteBoardStorage : IBoardStorage
{
    private static readonly int MaxKeptReaders = Environment.ProcessorCount * 2;

    private readonly SqliteWriter _writer;
    private readonly string _readConnectionString;
    private readonly ConcurrentBag<SqliteConnection> _readers = [];
    private readonly Lock _changesLock = new();
    private SqliteConnection? _changesReader;

    private SqliteBoardStorage(SqliteWriter writer, string readConnectionString)
    {
        _writer = writer;
        // Kept here, not in Microsoft.Data.Sqlite's pool: a connection handed back there must never
        // be inside a transaction of ours that it does not know about.
        _readConnectionString = new SqliteConnectionStringBuilder(readConnectionString) { Pooling = false }.ToString();
    }

    public static async Task<SqliteBoardStorage> OpenAsync(SqliteWriter writer, string readConnectionString, CancellationToken ct)
    {
        // The writer's transaction is immediate: another process opening the same file upgrades after this one.
        await writer.WriteAsync(connection => BoardSchema.UpgradeAsync(connection, BoardSchema.SqliteSteps, CancellationToken.None).GetAwaiter().GetResult(), ct)
            .ConfigureAwait(false);
        return new SqliteBoardStorage(writer, readConnectionString);
    }

    public async Task<IReadOnlyList<string>> RecordAsync(BoardGame game, CancellationToken ct)
    {
        IReadOnlyList<string> entered = [];
        await _writer.WriteAsync(connection =>
        {
            entered = BoardWrites.RecordAsync(connection, game, CancellationToken.None).GetAwaiter().GetResult();
            return entered.Count;
        }, ct).ConfigureAwait(false);
        return entered;
    }

    public async Task<ClaimOutcome> CountAsync(BoardGame game, string gameKey, CancellationToken ct) =>
        (ClaimOutcome)await _writer.WriteAsync(connection => (int)BoardWrites.CountAsync(connection, game, gameKey, CancellationToken.None).GetAwaiter().GetResult(), ct)
            .ConfigureAwait(false);

    public async Task<int> RemovePlayerAsync(string userId, CancellationToken ct) =>
        await _writer.WriteAsync(connection => BoardRemovals.RemovePlayerAsync(connection, userId, CancellationToken.None).GetAwaiter().GetResult(), ct)
            .ConfigureAwait(false);

    public Task<BoardPage> PageAsync(string period, int offset, int limit, CancellationToken ct) =>
        Read(connection => BoardReads.PageAsync(connection, period, offset, limit, CancellationToken.None));

    public Task<BoardAround> AroundAsync(string period, string userId, int neighbours, CancellationToken ct) =>
        Read(connection => BoardReads.AroundAsync(connection, period, userId, neighbours, CancellationToken.None));

    // Nothing tells SQLite's readers of another process's commit: the number is read, which costs
    // less than a request's other work.
    public long? HeardChanges => null;

    // One statement outside a transaction is a snapshot of its own: no BEGIN and COMMIT around it,
    // and a connection of its own, as the page's readers ask for it one at a time.
    public Task<long> ChangesAsync(CancellationToken ct)
    {
        lock (_changesLock)
        {
            var connection = _changesReader ??= TakeReader();
            try
            {
                return Task.FromResult(Convert.ToInt64(PreparedCommands.Of(connection)!.For(BoardSchema.Changes).ExecuteScalar(), CultureInfo.InvariantCulture));
            }
            catch (SqliteException e)
            {
                _changesReader = null;
                Close(connection);
                throw new StorageUnavailableException($"the database refused the read: {e.Message}", e);
            }
        }
    }

    public Task<BoardRecording?> RecordingAsync(long id, CancellationToken ct) => Read(async connection =>
    {
        await using var lease = BoardSql.Command(connection, BoardSql.Recording, ("id", id));
        await using var reader = await lease.Command.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? new BoardRecording(reader.GetInt64(0), (byte[])reader.GetValue(1)) : null;
    });

    /// <summary>Closes the kept read connections; the writer and the file belong to the scores.</summary>
    public void Dispose()
    {
        lock (_changesLock)
        {
            if (_changesReader is { } changes)
            {
                _changesReader = null;
                Close(changes);
            }
        }
        while (_readers.TryTake(out var connection))
        {
            Close(connection);
        }
    }

    // Microsoft.Data.Sqlite's asynchronous calls finish synchronously: the read runs on the
    // request's thread as the scores' reads do, and its task is already complete. Connections are
    // kept open with their prepared commands; one that failed is closed rather than kept.
    private Task<T> Read<T>(Func<SqliteConnection, Task<T>> query)
    {
        var connection = TakeReader();
        try
        {
            Run(connection, "BEGIN;");
            var result = query(connection).GetAwaiter().GetResult();
            Run(connection, "COMMIT;");
            GiveBack(connection);
            return Task.FromResult(result);
        }
        catch (SqliteException e)
        {
            Close(connection);
            throw new StorageUnavailableException($"the database refused the read: {e.Message}", e);
        }
        catch
        {
            Close(connection);
            throw;
        }
    }

    private SqliteConnection TakeReader()
    {
        if (_readers.TryTake(out var kept))
        {
            return kept;
        }
        var connection = new SqliteConnection(_readConnectionString);
        try
        {
            connection.Open();
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StorageUnavailableException($"the database refused the read: {e.Message}", e);
        }
        PreparedCommands.Keep(connection);
        return connection;
    }

    private void GiveBack(SqliteConnection connection)
    {
        if (_readers.Count < MaxKeptReaders)
        {
            _readers.Add(connection);
        }
        else
        {
            Close(connection);
        }
    }

    private static void Close(SqliteConnection connection)
    {
        PreparedCommands.Release(connection);
        try
        {
            using var rollback = connection.CreateCommand();
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // No transaction was open: the failure came before BEGIN or ended it.
        }
        connection.Dispose();
    }

    private static void Run(SqliteConnection connection, string sql) =>
        PreparedCommands.Of(connection)!.For(sql).ExecuteNonQuery();
}
