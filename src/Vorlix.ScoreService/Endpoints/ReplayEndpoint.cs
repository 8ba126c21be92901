using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>
/// <c>POST /game_vorlix/replay_save.php?USER_ID=...</c> with a recorded game as the body (at
/// most 256 KiB). The game is simulated again; when it reaches the recorded result it counts for
/// the player it names (the verified best raised, the last verified score set) and the answer is
/// its score.
/// A body that is not a readable recording is 400; a game the demo bot played, a recording that
/// does not verify, one that names another player, one already counted for another player, or a
/// two-player game is 422; nothing is stored for any of them. A recording already counted for this
/// player is answered as before and counted once. Every verifier busy is 503 with Retry-After,
/// and so is a verifier that gave no verdict (logged: it is the service's fault), and a recording
/// whose share of the verifiers' memory is not free now (<see cref="VerificationMemory"/>).
/// Recordings and their verification time are limited per client and block (429).
/// </summary>
internal sealed partial class ReplayEndpoint(IScoreStorage storage, IReplayVerifiers verifiers, ClientLimits limits, ServiceMetrics metrics, ILogger log, Boards.BoardKeeper? boards = null, VerificationMemory? memory = null)
{
    public const string Path = "/game_vorlix/replay_save.php";
    public const int MaxBodyBytes = 256 * 1024;
    public const string MemorySpokenFor = "the verifiers' memory is spoken for";
    public const string VerificationTimeSpent = "this address has spent its verification time for now; try again later";

    private readonly NewPlayerLimit _newPlayers = new(storage, limits, metrics);

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapPost(Path, ResultHandler.Of(Save));

    private async Task<IResult> Save(HttpContext context)
    {
        if (QueryInput.ReadUserId(context.Request, out var userId) is { } error)
        {
            return Refuse(StatusCodes.Status400BadRequest, error);
        }
        if (await RefuseOverLimitAsync(context).ConfigureAwait(false) is { } limited)
        {
            return limited;
        }
        if (context.Request.ContentLength > MaxBodyBytes)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the recording is over 256 KiB");
        }
        var body = await ReadAsync(context.Request.Body, context.Request.ContentLength, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the recording is over 256 KiB");
        }
        if (await _newPlayers.RefuseAsync(context, userId).ConfigureAwait(false) is { } tooMany)
        {
            return tooMany;
        }
        using var held = memory?.TryHold(body);
        if (memory is not null && held is null)
        {
            return Unavailable(context, MemorySpokenFor);
        }
        ReplayVerdict? verdict;
        try
        {
            verdict = await verifiers.TryVerifyAsync(body).ConfigureAwait(false);
        }
        catch (VerifierFailedException e)
        {
            LogFailed(log, e.Message);
            return Unavailable(context, "the recording could not be verified now");
        }
        finally
        {
            held?.Dispose();
            limits.Verification?.Charge(ClientLimits.ClientAddress(context), VerifierThreads.CostOf(body));
        }
        if (verdict is null)
        {
            return Unavailable(context, "every verifier is busy");
        }
        switch (verdict.Outcome)
        {
            case ReplayOutcome.Unreadable:
                return Refuse(StatusCodes.Status400BadRequest, "not a readable recording: " + verdict.Reason);
            case ReplayOutcome.Differs:
                return Refuse(StatusCodes.Status422UnprocessableEntity, "the recording does not verify: " + verdict.Reason);
            case ReplayOutcome.Matches when verdict.Demo:
                return Refuse(StatusCodes.Status422UnprocessableEntity, "the demo bot played this game; only a player's own games count");
            case ReplayOutcome.Matches when verdict.TwoPlayers:
                return Refuse(StatusCodes.Status422UnprocessableEntity, "a two-player game has no score to verify");
        }
        // The name as the game sends it for USER_ID: checked and composed the same way.
        if (InputRules.CheckText("name", verdict.PlayerName, int.MaxValue, out var played) is not null || played != userId)
        {
            return Refuse(StatusCodes.Status422UnprocessableEntity, "the recording was played under another name than USER_ID");
        }
        var claim = await storage.CountVerifiedAsync(userId, verdict.Score, GameKey(verdict), context.RequestAborted).ConfigureAwait(false);
        if (claim == ClaimOutcome.OtherPlayer)
        {
            return Refuse(StatusCodes.Status422UnprocessableEntity, "this recording already counts for another player");
        }
        if (boards is not null)
        {
            // Counted before: the all-time board only, so an old game cannot enter a later week.
            await boards.KeepAsync(userId, verdict.Score, body, weekToo: claim == ClaimOutcome.Counted, context.RequestAborted, verdict.Pickups).ConfigureAwait(false);
        }
        return Endpoints.Text(verdict.Score.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Null within the limits; else the 429 already written.</summary>
    private async Task<IResult?> RefuseOverLimitAsync(HttpContext context)
    {
        using var lease = limits.TryRecording(context);
        if (lease is not null)
        {
            metrics.Rejected(ServiceMetrics.RateLimitRule);
            await ClientLimits.TooMany(context.Response, lease).ConfigureAwait(false);
            return Results.Empty;
        }
        if (limits.Verification?.RefuseFor(ClientLimits.ClientAddress(context)) is { } wait)
        {
            metrics.Rejected(ServiceMetrics.RateLimitRule);
            await ClientLimits.TooMany(context.Response, wait, VerificationTimeSpent).ConfigureAwait(false);
            return Results.Empty;
        }
        return null;
    }

    /// <summary>
    /// What makes a verified game that game, whatever bytes carried it: its seed, frames, length,
    /// scores and final state. A copy compressed again, or changed where the game does not notice,
    /// is the same game and counts no more than once.
    /// </summary>
    private static string GameKey(ReplayVerdict verdict) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
        $"{verdict.Seed}|{verdict.Frames}|{verdict.Seconds:R}|{verdict.Score}|{verdict.Score2}|{verdict.Hash}"))));

    /// <summary>The body, or null when it runs past the limit (a missing or false Content-Length included).</summary>
    /// <remarks>Sized by Content-Length when it is given, so a small post costs what it sends.</remarks>
    private static async Task<byte[]?> ReadAsync(Stream body, long? declared, CancellationToken ct)
    {
        var buffer = new byte[(int)Math.Min(declared ?? 16 * 1024, MaxBodyBytes) + 1];
        var length = 0;
        int read;
        while ((read = await body.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false)) > 0)
        {
            length += read;
            if (length == buffer.Length)
            {
                if (length > MaxBodyBytes)
                {
                    return null;
                }
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBodyBytes + 1));
            }
        }
        return buffer[..length];
    }

    private IResult Unavailable(HttpContext context, string reason)
    {
        context.Response.Headers.RetryAfter = RequestPipeline.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Refuse(StatusCodes.Status503ServiceUnavailable, reason);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "a recorded game was not verified: {Reason}")]
    private static partial void LogFailed(ILogger logger, string reason);

    private IResult Refuse(int status, string reason)
    {
        metrics.Rejected(ServiceMetrics.InputRule);
        return Results.Text(reason, "text/plain", Encoding.UTF8, status);
    }
}
