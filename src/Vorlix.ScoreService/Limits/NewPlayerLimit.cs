using Microsoft.AspNetCore.Http;
using Vorlix.ScoreService.Names;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// Every unknown id makes a row, so one address may only make so many, and none may look like
/// another player's name: asked by every endpoint that can create a player (save, login, a
/// recorded game). A player's own id is never refused here.
/// </summary>
internal sealed class NewPlayerLimit(IScoreStorage storage, ClientLimits limits, ServiceMetrics metrics)
{
    public const string LookAlikeReason = "USER_ID looks like another player's name";

    /// <summary>Null when the request may go on; otherwise the refusal to answer with.</summary>
    public async Task<IResult?> RefuseAsync(HttpContext context, string userId)
    {
        var skeleton = ConfusableSkeleton.Of(userId);
        if (limits.Limits is null && skeleton is null)
        {
            return null;
        }
        var standing = await storage.FindStandingAsync(userId, skeleton, context.RequestAborted).ConfigureAwait(false);
        if (standing == NameStanding.Player)
        {
            return null;
        }
        if (standing == NameStanding.LookAlike)
        {
            metrics.Rejected(ServiceMetrics.InputRule);
            return new Refusal(StatusCodes.Status400BadRequest, RecordingRefusal.LookAlike, LookAlikeReason);
        }
        if (limits.Limits is null)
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
