using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>Everything the boards add to the service: their tables, their JSON, the public page and its font.</summary>
internal static class BoardService
{
    /// <summary>Opens the boards in the scores' database and maps their addresses; returns what keeps verified games on them.</summary>
    public static async Task<BoardKeeper> MapAsync(WebApplication app, IScoreStorage storage, ScoreServerOptions options, ServiceMetrics metrics, ILogger log, CancellationToken ct)
    {
        var boards = await BoardStorage.OpenAsync(storage, ct).ConfigureAwait(false);
        // Stopped before the scores' storage is closed, once no request is left running.
        app.Lifetime.ApplicationStopped.Register(boards.Dispose);
        var made = new MadePages(boards);
        new BoardEndpoints(boards, options.Clock, metrics, made).Map(app);
        new BoardSite(boards, options.Clock, made).Map(app);
        return new BoardKeeper(boards, options.Clock);
    }
}
