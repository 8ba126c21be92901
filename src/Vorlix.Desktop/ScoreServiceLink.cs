using Vorlix.Platform;
using Vorlix.ScoreService;

namespace Vorlix.Desktop;

/// <summary>
/// Where the game's score service is: a shared one named by its address, or one the game
/// hosts itself on 127.0.0.1 over a database in the data folder. The embedded one starts in
/// the background, so the first frame never waits for it.
/// </summary>
public sealed class ScoreServiceLink : IAsyncDisposable
{
    public const string DatabaseFileName = "scores.db";

    private readonly Task<ScoreServer>? server;

    private ScoreServiceLink(Task<string> baseAddress, Task<ScoreServer>? server)
    {
        BaseAddress = baseAddress;
        this.server = server;
    }

    /// <summary>Scheme and host (and port), without a trailing slash.</summary>
    public Task<string> BaseAddress { get; }

    public static ScoreServiceLink Remote(string baseAddress) =>
        new(Task.FromResult(baseAddress.TrimEnd('/')), null);

    public static ScoreServiceLink Embedded(string dataFolder, ILog? log = null)
    {
        var path = Path.Combine(dataFolder, DatabaseFileName);
        // A thread of its own: while the window opens the pool's threads are painting the first
        // frame's pictures, and a queued start waited for one.
        var server = Task.Factory.StartNew(
            () => StartAsync(path, log ?? new MemoryLog()),
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default).Unwrap();
        var address = server.ContinueWith(
            t => t.Result.BaseAddress.GetLeftPart(UriPartial.Authority),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return new ScoreServiceLink(address, server);
    }

    /// <summary>
    /// A database that is not one (or is damaged) is treated as a damaged settings file is: said
    /// once, kept beside under another name for whoever wants to look at it, and replaced by a
    /// fresh one, so the run still keeps its scores.
    /// </summary>
    private static async Task<ScoreServer> StartAsync(string path, ILog log)
    {
        try
        {
            return await ScoreServer.StartAsync(Options(path, log)).ConfigureAwait(false);
        }
        catch (Exception e) when (DamagedDatabase.Reason(e) is { } reason && DamagedDatabase.MoveAside(path, reason, log))
        {
            return await ScoreServer.StartAsync(Options(path, log)).ConfigureAwait(false);
        }
    }

    /// <summary>The service's warnings (ICU missing, say) are the game's, said as every other line is.</summary>
    private static ScoreServerOptions Options(string path, ILog log) => new()
    {
        DatabasePath = path,
        LogLines = line => log.Warn("score service: " + line),
    };

    public async ValueTask DisposeAsync()
    {
        if (server is null)
        {
            return;
        }
        try
        {
            await (await server.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A server that never started has nothing to stop.
        }
    }
}
