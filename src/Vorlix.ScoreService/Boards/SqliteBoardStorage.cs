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
    private readonly SqliteWriter _writer;
    private readonly string _readConnectionString;

    private SqliteBoardStorage(SqliteWriter writer, string readConnectionString)
    {
        _writer = writer;
        _readConnectionString = readConnectionString;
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

    public Task<BoardPage> PageAsync(string period, int offset, int limit, CancellationToken ct) =>
        Read(connection => BoardReads.PageAsync(connection, period, offset, limit, CancellationToken.None));

    public Task<BoardAround> AroundAsync(string period, string userId, int neighbours, CancellationToken ct) =>
        Read(connection => BoardReads.AroundAsync(connection, period, userId, neighbours, CancellationToken.None));

    public Task<BoardRecording?> RecordingAsync(long id, CancellationToken ct) => Read(async connection =>
    {
        await using var command = BoardSql.Command(connection, BoardSql.Recording, ("id", id));
        await using var reader = await command.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? new BoardRecording(reader.GetInt64(0), (byte[])reader.GetValue(1)) : null;
    });

    // Microsoft.Data.Sqlite's asynchronous calls finish synchronously: the read runs on the
    // request's thread as the scores' reads do, and its task is already complete.
    private Task<T> Read<T>(Func<SqliteConnection, Task<T>> query)
    {
        try
        {
            using var connection = new SqliteConnection(_readConnectionString);
            connection.Open();
            using var snapshot = connection.BeginTransaction(deferred: true);
            var result = query(connection).GetAwaiter().GetResult();
            snapshot.Commit();
            return Task.FromResult(result);
        }
        catch (SqliteException e)
        {
            throw new StorageUnavailableException($"the database refused the read: {e.Message}", e);
        }
    }
}
