using Vorlix.Platform;

namespace Vorlix.Desktop;

/// <summary>
/// The score service, started while the window opens: the game is playable before the service
/// answers, and its address is handed over as soon as it is known. An embedded one that cannot
/// start says why, once: the game plays on without saving scores.
/// </summary>
internal sealed class DeferredScoreService(GameOptions options, ILog log) : IAsyncDisposable
{
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ScoreServiceLink? link;

    public Task<string> BaseAddress => address.Task;

    public void StartOnce()
    {
        if (link is not null)
        {
            return;
        }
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
        if (link is null)
        {
            address.TrySetCanceled();
            return;
        }
        await link.DisposeAsync().ConfigureAwait(false);
    }
}
