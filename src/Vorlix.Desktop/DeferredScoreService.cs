using Vorlix.Platform;

namespace Vorlix.Desktop;

/// <summary>
/// The score service, started once start-up has settled: the game is playable before the service
/// answers, and its address is handed over as soon as it is known. An embedded one that cannot
/// start says why, once: the game plays on without saving scores.
/// </summary>
internal sealed class DeferredScoreService(GameOptions options, ILog log) : IAsyncDisposable
{
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock gate = new();
    private ScoreServiceLink? link;
    private bool disposed;

    public Task<string> BaseAddress => address.Task;

    /// <summary>Starts the service the first time; from any thread, and nothing once disposed.</summary>
    public void StartOnce()
    {
        lock (gate)
        {
            if (link is null && !disposed)
            {
                Start();
            }
        }
    }

    private void Start()
    {
        link = options.ScoreServiceUrl is { } url ? ScoreServiceLink.Remote(url) : ScoreServiceLink.Embedded(options.DataDir, log);
        link.BaseAddress.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    address.TrySetResult(t.Result);
                }
                else
                {
                    log.Warn($"the score service did not start ({t.Exception?.GetBaseException().Message}); scores of this run are not saved");
                    address.TrySetException(t.Exception?.InnerExceptions ?? [new InvalidOperationException("the score service did not start")]);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public async ValueTask DisposeAsync()
    {
        ScoreServiceLink? started;
        lock (gate)
        {
            disposed = true;
            started = link;
        }
        if (started is null)
        {
            address.TrySetCanceled();
            return;
        }
        await started.DisposeAsync().ConfigureAwait(false);
    }
}
