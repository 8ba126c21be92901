/*
 * Answers the game client's list, save and login calls from an IScoreStorage. Map ties each path
 * to a private handler, which has QueryInput check the query first and returns a 400 before
 * storage is reached. Save and Login then ask the NewPlayerLimit they share, and write only when
 * it returns no refusal.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// The three GET addresses the game client calls. Their paths and parameter names are fixed by
/// the shipped client; answers are plain UTF-8 text.
/// </summary>
internal sealed class Endpoints(IScoreStorage storage, ScoreServerOptions options, ClientLimits limits, ServiceMetrics metrics)
{
    public const string ListPath = "/game_vorlix/jumsu_list.php";
    public const string SavePath = "/game_vorlix/jumsu_save.php";
    public const string LoginPath = "/game_vorlix/login_yn.php";

    private const string PlainText = "text/plain";

    /// <summary>
    /// Picked once at construction, so List asks for the same kind of top score on every request.
    /// </summary>
    private readonly TopScoreSource _topScore = options.VerifiedOnly ? TopScoreSource.Verified : TopScoreSource.Reported;
    private readonly NewPlayerLimit _newPlayers = new(storage, limits, metrics);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ListPath, ResultHandler.Of(List));
        // Save and Login change stored data although they are GETs, so both carry the write limit;
        // List only reads.
        routes.MapGet(SavePath, ResultHandler.Of(Save)).RequireRateLimiting(ClientLimits.WritesPolicy);
        routes.MapGet(LoginPath, ResultHandler.Of(Login)).RequireRateLimiting(ClientLimits.WritesPolicy);
    }

    public static IResult Text(string body) => Results.Text(body, PlainText, Encoding.UTF8);

    // A player never seen gets an empty answer, not an error: the client shows an empty board.
    private async Task<IResult> List(HttpContext context)
    {
        if (QueryInput.ReadUserId(context.Request, out var userId) is { } error)
        {
            return BadRequest(error);
        }
        var row = await storage.FindAsync(userId, _topScore, context.RequestAborted).ConfigureAwait(false);
        // A found row becomes ten fields with nine '|' between them and one closing '^'.
        return Text(row is null ? "" : ListFormat.Format([row]));
    }

    private async Task<IResult> Save(HttpContext context)
    {
        // On an error save is null, so it must not be used before this check. With a MaxScore of
        // 1000, 1000 passes and 1001 is refused.
        if (QueryInput.ReadSave(context.Request, options.MaxScore, out var save) is { } error)
        {
            return BadRequest(error);
        }
        // Must precede SaveAsync, or a refusal would answer for a score already stored.
        if (await _newPlayers.RefuseAsync(context, save.UserId).ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        await storage.SaveAsync(save, context.RequestAborted).ConfigureAwait(false);
        return Text("OK");
    }

    private async Task<IResult> Login(HttpContext context)
    {
        if (QueryInput.ReadUserId(context.Request, out var userId) is { } idError)
        {
            return BadRequest(idError);
        }
        // ReadUserId has already checked the %-escapes of the whole query, which ReadLoginFlag
        // does not do itself, so it has to run first.
        if (QueryInput.ReadLoginFlag(context.Request.Query, out var flag) is { } flagError)
        {
            return BadRequest(flagError);
        }
        if (await _newPlayers.RefuseAsync(context, userId).ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        await storage.LoginAsync(userId, flag, context.RequestAborted).ConfigureAwait(false);
        return Text("OK");
    }

    /// <summary>
    /// Counts the refusal when it is built, not when it is sent, so call it only for a result that
    /// is returned.
    /// </summary>
    private Refusal BadRequest(string reason)
    {
        metrics.Rejected(ServiceMetrics.InputRule);
        return new Refusal(StatusCodes.Status400BadRequest, RecordingRefusal.BadInput, reason);
    }
}
