namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards' change number as read after the asking began, with one read of it at a time: a
/// caller who asks while a read is on its way waits for the next one, begun once that read is
/// done and shared by everyone who asked meanwhile. So no answer is older than a change committed
/// before its request arrived, whoever committed it (this instance, another, the operator's
/// commands), and many requests at once cost the database one read at a time, not one each.
/// </summary>
internal sealed class FreshChanges(Func<Task<long>> read)
{
    private readonly Lock _lock = new();
    private bool _reading;
    private TaskCompletionSource<long>? _next;

    public Task<long> ReadAsync()
    {
        lock (_lock)
        {
            if (_reading)
            {
                return (_next ??= new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            }
            _reading = true;
        }
        return ReadThenPassOnAsync();
    }

    private async Task<long> ReadThenPassOnAsync()
    {
        try
        {
            return await read().ConfigureAwait(false);
        }
        finally
        {
            PassOn();
        }
    }

    // The read for those who asked during the one just done, off this caller's thread: its own
    // answer does not wait for theirs.
    private void PassOn()
    {
        TaskCompletionSource<long>? waiting;
        lock (_lock)
        {
            waiting = _next;
            _next = null;
            _reading = waiting is not null;
        }
        if (waiting is not null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static s => _ = s.Changes.ServeAsync(s.Waiting), (Changes: this, Waiting: waiting), preferLocal: true);
        }
    }

    private async Task ServeAsync(TaskCompletionSource<long> waiting)
    {
        try
        {
            waiting.SetResult(await read().ConfigureAwait(false));
        }
        catch (Exception e)
        {
            waiting.SetException(e);
        }
        finally
        {
            PassOn();
        }
    }
}
