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
/// most 256 KiB). A game counted before (by anyone) is answered from its claim before any
/// verification: its score again for its player, a refusal for anyone else; nothing changes.
/// Otherwise the game is simulated again; when it reaches the recorded result it counts for the
/// player it names, and one transaction keeps the claim, the verified score fields and its
/// entries on every board it belongs to (all time, the week of the verification, and a daily
/// game's day while that day's window is open): the answer
/// 200 means all of them are stored, any failure means none is, and a retry lands it everywhere.
/// A body that is not a readable recording is 400; a game the demo bot played, a recording that
/// does not verify (its ghost track included), a daily game that is not its day's game from the
/// first values or comes after its day's window, one that names another player, one already
/// counted for another player, or a two-player game is 422; nothing is stored for any of them.
/// A game the service could not judge (its verification budget spent, every verifier busy, the
/// service stopping, a verifier failing in itself) is 503 with Retry-After: never a refusal of
/// the game; so is a recording whose share of the verifiers' memory is not free now
/// (<see cref="VerificationMemory"/>), checked before the file is even read. Recordings and their
/// verification time are limited per client and per block of addresses (429). Every refusal names
/// its code (<see cref="Refusal"/>).
/// </summary>
internal sealed partial class ReplayEndpoint(IScoreStorage storage, IReplayVerifiers verifiers, ClientLimits limits, ServiceMetrics metrics, ILogger log, Boards.BoardKeeper boards, VerificationMemory? memory = null)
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
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.BadInput, error);
        }
        if (await RefuseOverLimitAsync(context).ConfigureAwait(false) is { } limited)
        {
            return limited;
        }
        if (context.Request.ContentLength > MaxBodyBytes)
        {
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.TooLarge, "the recording is over 256 KiB");
        }
        using var held = memory?.TryHold(context.Request.ContentLength ?? MaxBodyBytes);
        if (memory is not null && held is null)
        {
            return NotJudgedForMemory();
        }
        var body = await ReadAsync(context.Request.Body, context.Request.ContentLength, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            return Refuse(StatusCodes.Status400BadRequest, RecordingRefusal.TooLarge, "the recording is over 256 KiB");
        }
        if (await _newPlayers.RefuseAsync(context, userId).ConfigureAwait(false) is { } tooMany)
        {
            return tooMany;
        }
        // Held from before the file is unpacked until its verdict.
        if (held is not null && !held.TryGrow(body))
        {
            return NotJudgedForMemory();
        }
        var claim = ReplayClaim.Read(body);
        if (claim.Said.Outcome == ReplayOutcome.Unreadable)
        {
            return Refuse(StatusCodes.Status400BadRequest, claim.Said.Code!, "not a readable recording: " + claim.Said.Problem);
        }
        var key = GameKey(claim.Said);
        if (await storage.FindClaimAsync(key, context.RequestAborted).ConfigureAwait(false) is { } owner)
        {
            return Counted(owner == userId ? ClaimOutcome.AlreadyCounted : ClaimOutcome.OtherPlayer, claim.Said);
        }
        ReplayVerdict verdict;
        try
        {
            verdict = await verifiers.VerifyAsync(claim).ConfigureAwait(false);
        }
        catch (VerifierFailedException e)
        {
            LogFailed(log, e.Message);
            return Refuse(StatusCodes.Status503ServiceUnavailable, RecordingRefusal.NotJudged, "the recording could not be verified now");
        }
        finally
        {
            held?.Dispose();
            limits.Verification?.Charge(ClientLimits.ClientAddress(context), VerifierThreads.CostOf(claim));
        }
        switch (verdict.Outcome)
        {
            case ReplayOutcome.NotJudged:
                return Refuse(StatusCodes.Status503ServiceUnavailable, RecordingRefusal.NotJudged, "the recording was not judged; send it again later: " + verdict.Problem);
            case ReplayOutcome.Unreadable:
                return Refuse(StatusCodes.Status400BadRequest, verdict.Code!, "not a readable recording: " + verdict.Problem);
            case ReplayOutcome.Differs:
                return Refuse(StatusCodes.Status422UnprocessableEntity, verdict.Code!, "the recording does not verify: " + verdict.Problem);
            case ReplayOutcome.Matches when verdict.Demo:
                return Refuse(StatusCodes.Status422UnprocessableEntity, RecordingRefusal.Demo, "the demo bot played this game; only a player's own games count");
            case ReplayOutcome.Matches when verdict.TwoPlayers:
                return Refuse(StatusCodes.Status422UnprocessableEntity, RecordingRefusal.TwoPlayers, "a two-player game has no score to verify");
        }
        // The name as the game sends it for USER_ID: checked and composed the same way.
        if (boards.TooLate(verdict))
        {
            return Refuse(StatusCodes.Status422UnprocessableEntity, RecordingRefusal.DailyLate, $"the daily game of {verdict.Daily} came after its day and the {DailyRun.Grace.TotalMinutes:0} minutes that follow it");
        }
        if (InputRules.CheckText("name", verdict.PlayerName, int.MaxValue, out var played) is not null || played != userId)
        {
            return Refuse(StatusCodes.Status422UnprocessableEntity, RecordingRefusal.WrongPlayer, "the recording was played under another name than USER_ID");
        }
        return Counted(await boards.CountAsync(userId, verdict, key, body, context.RequestAborted).ConfigureAwait(false), verdict);
    }

    private Refusal NotJudgedForMemory() =>
        Refuse(StatusCodes.Status503ServiceUnavailable, RecordingRefusal.NotJudged, "the recording was not judged; send it again later: " + MemorySpokenFor);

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

    private IResult Counted(ClaimOutcome outcome, ReplayVerdict game) => outcome == ClaimOutcome.OtherPlayer
        ? Refuse(StatusCodes.Status422UnprocessableEntity, RecordingRefusal.CountedForAnother, "this recording already counts for another player")
        : Endpoints.Text(game.Score.ToString(CultureInfo.InvariantCulture));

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

    [LoggerMessage(Level = LogLevel.Warning, Message = "a recorded game was not verified: {Reason}")]
    private static partial void LogFailed(ILogger logger, string reason);

    private Refusal Refuse(int status, string code, string reason)
    {
        metrics.Rejected(ServiceMetrics.InputRule);
        return new Refusal(status, code, reason);
    }
}
