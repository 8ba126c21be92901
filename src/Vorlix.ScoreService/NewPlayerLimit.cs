using Microsoft.AspNetCore.Http;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// Every unknown id makes a row, so one address may only make so many: asked by every endpoint
/// that can create a player (save, login, a recorded game).
/// </summary>
internal sealed class NewPlayerLimit(IScoreStorage storage, ClientLimits limits, ServiceMetrics metrics)
{
    /// <summary>Null when the request may go on; otherwise the 429 has been written and the result is empty.</summary>
    public async Task<IResult?> RefuseAsync(HttpContext context, string userId)
    {
        if (limits.Limits is null || await storage.ExistsAsync(userId, context.RequestAborted).ConfigureAwait(false))
        {
            return null;
        }
        using var lease = limits.TryCreatePlayer(context);
        if (lease is null)
        {
            return null;
        }
        metrics.Rejected(ServiceMetrics.NewIdsRule);
        await ClientLimits.TooMany(context.Response, lease).ConfigureAwait(false);
        return Results.Empty;
    }
}
