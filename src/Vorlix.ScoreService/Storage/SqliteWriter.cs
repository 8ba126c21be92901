using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// The process's one writer to the SQLite file: a queue drained by a thread of its own over a
/// single connection. Pooled connections racing for the write lock lose in SQLite's busy
/// back-off (sleeps of up to 100 ms that no unlock wakes); one writer never races itself. Whatever
/// is queued when the thread comes round shares one transaction, so a burst of saves costs one
/// commit. A request waits for its commit no longer than the deadline, asynchronously; a write
/// whose request gave up before the thread reached it is never run.
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    private const int MaxBatch = 256;
    private const int MaxQueued = 10_000;

    private readonly Channel<WriteItem> _queue = Channel.CreateBounded<WriteItem>(
        new BoundedChannelOptions(MaxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly SqliteConnection _connection;
    private readonly TimeSpan _deadline;
    private readonly Thread _thread;
    private readonly Func<string?> _fileProblem;
    private int _queued;

    // fileProblem: null while the file is the one the connection opened; otherwise nothing is committed.
    public SqliteWriter(SqliteConnection connection, TimeSpan deadline, Func<string?> fileProblem)
    {
        _connection = connection;
        _deadline = deadline;
        _fileProblem = fileProblem;
        _thread = new Thread(Run) { IsBackground = true, Name = "scores-writer" };
        _thread.Start();
    }

    public int Queued => Volatile.Read(ref _queued);

    /// <summary>Runs <paramref name="work"/> in the writer's transaction; returns what it returned once committed.</summary>
    public async Task<int> WriteAsync(Func<SqliteConnection, int> work, CancellationToken ct)
    {
        var item = new WriteItem(work);
        Interlocked.Increment(ref _queued);
        if (!_queue.Writer.TryWrite(item))
        {
            Interlocked.Decrement(ref _queued);
            throw new StorageUnavailableException("the write queue is full");
        }
        try
        {
            return await item.Done.Task.WaitAsync(_deadline, ct).ConfigureAwait(false);
        }
        catch (TimeoutException e)
        {
            var outcome = item.TryAbandon() ? "not stored" : "may still be stored";
            throw new StorageUnavailableException($"the database did not commit within {_deadline.TotalSeconds:0.#} s ({outcome})", e);
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _thread.Join();
        _connection.Dispose();
    }

    private void Run()
    {
        var batch = new List<WriteItem>(MaxBatch);
        // A dedicated thread may block: this is the one place that waits for the file.
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item))
            {
                Interlocked.Decrement(ref _queued);
                if (item.TryStart())
                {
                    batch.Add(item);
                }
            }
            if (batch.Count > 0)
            {
                Commit(batch);
            }
        }
    }

    private void Commit(List<WriteItem> batch)
    {
        var results = new int[batch.Count];
        if (_fileProblem() is { } gone)
        {
            var refused = new StorageUnavailableException(gone);
            batch.ForEach(item => item.Done.TrySetException(refused));
            return;
        }
        try
        {
            using (var transaction = _connection.BeginTransaction(deferred: false))
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    results[i] = batch[i].Work(_connection);
                }
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            // Locked by another process past busy_timeout, disk full, I/O error: none of these
            // writes happened, and a later try may succeed.
            var failure = e is SqliteException
                ? new StorageUnavailableException($"the database refused the write: {e.Message}", e)
                : e;
            batch.ForEach(item => item.Done.TrySetException(failure));
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(results[i]);
        }
    }

    private sealed class WriteItem(Func<SqliteConnection, int> work)
    {
        private const int Waiting = 0, Started = 1, Abandoned = 2;
        private int _state = Waiting;

        public Func<SqliteConnection, int> Work { get; } = work;

        public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool TryStart() => Interlocked.CompareExchange(ref _state, Started, Waiting) == Waiting;

        public bool TryAbandon() => Interlocked.CompareExchange(ref _state, Abandoned, Waiting) == Waiting;
    }
}
