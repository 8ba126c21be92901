namespace Vorlix.Platform.Sdl;

/// <summary>
/// Pictures being painted on worker threads, in the order they are asked for: what the first
/// frame shows while the window opens, the rest once it is on the screen. Each one can be waited
/// for by its id; a finished one is taken once, and the queue forgets it, so its pixels live only
/// until they are on the GPU (or, shelved, until first drawn). Safe from any thread.
/// </summary>
internal sealed class PictureQueue<T>(Func<string, T> paint, ILog log)
    where T : class
{
    private readonly Dictionary<string, Task<T?>> untaken = new(StringComparer.Ordinal);
    private readonly HashSet<string> started = new(StringComparer.Ordinal);

    /// <summary>Starts painting those of <paramref name="ids"/> not asked for before, at most <paramref name="parallelism"/> at once; the task ends with the last of them.</summary>
    public Task Start(IEnumerable<string> ids, int parallelism)
    {
        var fresh = new List<(string Id, TaskCompletionSource<T?> Done)>();
        lock (untaken)
        {
            foreach (var id in ids)
            {
                if (started.Add(id))
                {
                    var done = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    untaken[id] = done.Task;
                    fresh.Add((id, done));
                }
            }
        }
        if (fresh.Count == 0)
        {
            return Task.CompletedTask;
        }
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) };
        return Task.Run(() => Parallel.ForEach(fresh, options, job => job.Done.SetResult(PaintOrLog(job.Id))));
    }

    /// <summary>True once <paramref name="id"/> has been asked for, painted or not.</summary>
    public bool WasStarted(string id)
    {
        lock (untaken)
        {
            return started.Contains(id);
        }
    }

    /// <summary>True while <paramref name="id"/> is being painted or painted and not yet taken.</summary>
    public bool Holds(string id)
    {
        lock (untaken)
        {
            return untaken.ContainsKey(id);
        }
    }

    /// <summary>Waits for <paramref name="id"/> and takes it; null if it was never asked for or could not be painted.</summary>
    public T? Take(string id)
    {
        Task<T?>? task;
        lock (untaken)
        {
            if (untaken.Remove(id, out task) is false)
            {
                return null;
            }
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Takes one finished picture, if any is waiting to be taken.</summary>
    public bool TryTakeFinished(out T? picture)
    {
        lock (untaken)
        {
            foreach (var (id, task) in untaken)
            {
                if (task.IsCompleted)
                {
                    untaken.Remove(id);
                    picture = task.Result;
                    return true;
                }
            }
        }
        picture = null;
        return false;
    }

    public bool IsEmpty
    {
        get
        {
            lock (untaken)
            {
                return untaken.Count == 0;
            }
        }
    }

    private T? PaintOrLog(string id)
    {
        try
        {
            return paint(id);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Warn($"art: {id} could not be made ({e.Message})");
            return null;
        }
    }
}
