using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// The score service running inside the game (or its own host). Start it, point the game's
/// client at <see cref="BaseAddress"/>, and dispose it on exit.
/// </summary>
public sealed partial class ScoreServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IScoreStorage _storage;
    private readonly ClientLimits _limits;
    private readonly RefusalLog _refusals;

    private ScoreServer(WebApplication app, IScoreStorage storage, ClientLimits limits, RefusalLog refusals, Uri baseAddress)
    {
        _app = app;
        _storage = storage;
        _limits = limits;
        _refusals = refusals;
        BaseAddress = baseAddress;
    }

    /// <summary>The address actually bound, with the real port when port 0 was asked for; ends in '/'.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The verifier workers, when the server verifies in worker processes; for tests.</summary>
    internal VerifierWorkers? Workers { get; private init; }

    /// <summary>Which database it uses, without any password.</summary>
    public string Storage => _storage.Description;

    /// <summary>
    /// Opens (or creates) the database and starts listening. Throws <see cref="ExposureException"/>
    /// when the options would expose the service without <see cref="ScoreServerOptions.Public"/>.
    /// </summary>
    public static async Task<ScoreServer> StartAsync(ScoreServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var hostsRefusal = Exposure.AllowedHosts(options.Url, options.Public, options.AllowedHosts, out var allowedHosts);
        if ((Exposure.CheckListen(options.Url, options.Public) ?? hostsRefusal) is { } refusal)
        {
            throw new ExposureException(refusal);
        }
        var proxies = ProxyTrust.Parse(options.TrustedProxies);
        // The database opens on a thread of its own while ASP.NET Core is set up (each takes about as long; the
        // game's first list request waits for both).
        var opening = Task.Factory.StartNew(
            () => StorageFactory.OpenAsync(options.DatabasePath, options.Backends, new StorageSettings(options.Durability, options.DatabaseTimeout, options.Clock), ct),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        IScoreStorage? storage = null;
        var limits = new ClientLimits(options.Limits, options.Clock);
        var metrics = new ServiceMetrics(options.Metrics?.Invoke(new MetricsSources(() => storage?.QueuedWrites ?? 0)));
        RefusalLog? refusals = null;
        VerifierWorkers? workers = null;
        var serverRejections = new ServerRejections(metrics, () => refusals);

        WebApplication? app = null;
        try
        {
            // No args and a content root of our own: the game's command line and working directory
            // are none of this server's business.
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                // Nor does a configuration file change under a running server: nothing watches for it
                // (a thread and its file watches, in the game's process too).
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
            if (options.LogLines is { } lines)
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(new LineLog(lines));
            }
            else
            {
                builder.Logging.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.UseUtcTimestamp = true;
                    o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                });
            }
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddProvider(serverRejections);
            builder.Logging.AddFilter<ServerRejections>(ServerRejections.Category, LogLevel.Debug);
            // A failed start is thrown to the caller; the host's own report of it would only repeat it.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
            builder.WebHost.UseUrls(options.Url);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
                k.Limits.MaxConcurrentConnections = options.MaxConnections;
                k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
                k.ConfigureEndpointDefaults(listen => listen.Use(serverRejections.Connections));
            });
            limits.AddTo(builder.Services, metrics);

            app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vorlix.ScoreService");
            refusals = new RefusalLog(log, options.Clock);
            if (allowedHosts.Contains("*"))
            {
                LogAnyHost(log);
            }
            if (!Names.ConfusableSkeleton.Available)
            {
                LogNoLookAlikeCheck(log);
            }
            storage = await opening.ConfigureAwait(false);
            if (proxies is not null)
            {
                app.UseForwardedHeaders(proxies);
            }
            app.UseRequestLog(log, refusals);
            app.UseNoSniff();
            app.UseHostCheck(allowedHosts, metrics);
            app.UseStatusCodePages(RequestPipeline.WriteBareRefusal);
            metrics.UseRequestMetrics(app);
            app.UseUnavailableAs503(log, metrics);
            app.UseRateLimiter();
            new Endpoints(storage, options, limits, metrics).Map(app);
            workers = options.Workers is { } w ? new VerifierWorkers(w) : null;
            var verifiers = workers is null
                ? new ReplayVerifierPool(options.MaxVerifications, options.VerificationQueue, VerifierThreads.Wrap(options.Judge))
                : new ReplayVerifierPool(options.MaxVerifications, options.VerificationQueue, VerifierThreads.Wrap(workers.Judge, costHere: false), workers.Prepare);
            app.Lifetime.ApplicationStopping.Register(verifiers.Dispose);
            if (workers is not null)
            {
                app.Lifetime.ApplicationStopped.Register(workers.Dispose);
            }
            var memory = new VerificationMemory(options.VerificationMemory, options.Clock);
            app.Lifetime.ApplicationStopped.Register(memory.Dispose);
            var boards = await Boards.BoardService.MapAsync(app, storage, options, metrics, log, ct).ConfigureAwait(false);
            new ReplayEndpoint(storage, verifiers, limits, metrics, log, boards, memory).Map(app);
            app.MapGet("/healthz", (HttpContext context) => Health(storage, context));
            metrics.Map(app);
            if (options.BenchConstantEndpoint)
            {
                app.MapGet("/bench/constant", ResultHandler.Of(() => Endpoints.Text("가나다|0|1520|0|340|3|가나다|N|2026-12-23 07:10:11|2026-12-20 10:00:00^")));
            }
            await app.StartAsync(ct).ConfigureAwait(false);
            verifiers.Start();
            // Configuration or the environment may add addresses of their own; each is checked.
            if (app.Urls.Select(u => Exposure.CheckListen(u, options.Public)).FirstOrDefault(r => r is not null) is { } exposed)
            {
                throw new ExposureException(exposed);
            }
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }
            if (await Opened(opening).ConfigureAwait(false) is { } opened)
            {
                await opened.DisposeAsync().ConfigureAwait(false);
            }
            limits.Dispose();
            refusals?.Dispose();
            workers?.Dispose();
            throw;
        }
        return new ScoreServer(app, storage, limits, refusals, new Uri(app.Urls.First().TrimEnd('/') + "/")) { Workers = workers };
    }

    /// <summary>Stops listening, letting requests in flight finish.</summary>
    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _storage.DisposeAsync().ConfigureAwait(false);
        _limits.Dispose();
        _refusals.Dispose();
    }

    /// <summary>Writes the refusal summary now rather than at the end of its interval.</summary>
    internal void FlushRefusals() => _refusals.Flush();

    [LoggerMessage(Level = LogLevel.Warning, Message = "--allowed-hosts '*' answers any Host header: a web page that rebinds its own name to this service is not stopped")]
    private static partial void LogAnyHost(ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "ICU could not be loaded: new names that look like another player's are not refused")]
    private static partial void LogNoLookAlikeCheck(ILogger logger);

    // The storage to close after a failed start; one that failed to open is the error already thrown, or left behind by it.
    private static async Task<IScoreStorage?> Opened(Task<IScoreStorage> opening)
    {
        try
        {
            return await opening.ConfigureAwait(false);
        }
        catch (Exception)
        {
            return null;
        }
    }

    // Healthy is both: a database that reads but cannot take the write lock (or whose file is
    // gone) loses every save.
    private static async Task Health(IScoreStorage storage, HttpContext context)
    {
        try
        {
            await storage.PingAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (StorageUnavailableException)
        {
            await RequestPipeline.WriteUnavailable(context.Response, "the score database is busy: reads fail; try again shortly").ConfigureAwait(false);
            return;
        }
        try
        {
            await storage.ProbeWritesAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (StorageUnavailableException)
        {
            await RequestPipeline.WriteUnavailable(context.Response, "the score database is busy: reads work, writes fail; try again shortly").ConfigureAwait(false);
            return;
        }
        await Endpoints.Text("ok").ExecuteAsync(context).ConfigureAwait(false);
    }
}
