using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService;

/// <summary>
/// The score service running inside the game (or its own host). Start it, point the game's
/// client at <see cref="BaseAddress"/>, and dispose it on exit.
/// </summary>
public sealed class ScoreServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScoreServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address actually bound, with the real port when port 0 was asked for; ends in '/'.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Opens (or creates) the database and starts listening.</summary>
    public static async Task<ScoreServer> StartAsync(ScoreServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = ScoreStore.Open(options.DatabasePath, options.Clock);

        // No args and a content root of our own: the game's command line and working directory
        // are none of this server's business.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // A failed start is thrown to the caller; the host's own report of it would only repeat it.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.WebHost.UseUrls(options.Url);

        var app = builder.Build();
        app.MapScoreEndpoints(store);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new ScoreServer(app, new Uri(app.Urls.First().TrimEnd('/') + "/"));
    }

    /// <summary>Stops listening, letting requests in flight finish.</summary>
    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
