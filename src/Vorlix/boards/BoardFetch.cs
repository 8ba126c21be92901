using Vorlix.Platform;

namespace Vorlix;

/// <summary>How a request to the boards came out.</summary>
public enum FetchOutcome
{
    Answered,

    /// <summary>The service could not be reached, or answered with an error.</summary>
    Failed,

    /// <summary>No complete answer before the deadline.</summary>
    Late,
}

/// <summary>What a request to the boards got, fixed when its wait ended: a later answer changes nothing.</summary>
public sealed record FetchResult(FetchOutcome Outcome, string Text, byte[] Bytes, string Problem);

/// <summary>
/// One GET to the score service under a deadline of game time, so a service that never answers
/// costs the panel that long and no longer. The request itself may go on in the background; its
/// late answer is never read.
/// </summary>
public static class BoardFetch
{
    /// <summary>How long a board or a recording may take to arrive, waiting for the service's start included.</summary>
    public const double DeadlineSeconds = 5.0;

    public static IEnumerator<Wait> Get(Scene scene, Task<string>? baseAddress, string pathAndQuery, Action<FetchResult> done)
    {
        var deadline = scene.Time.FrameStartTime + DeadlineSeconds;
        while (baseAddress is { IsCompleted: false } && scene.Time.FrameStartTime < deadline)
        {
            yield return Wait.NextFrame;
        }
        var request = baseAddress switch
        {
            null => WebRequest.Failed(pathAndQuery, "no score service is set"),
            { IsCompletedSuccessfully: true } => scene.Web.Get(baseAddress.Result.TrimEnd('/') + pathAndQuery),
            { IsCompleted: false } => null,
            _ => WebRequest.Failed(pathAndQuery, "the score service did not start"),
        };
        while (request is { IsDone: false } && scene.Time.FrameStartTime < deadline)
        {
            yield return Wait.NextFrame;
        }
        done(request switch
        {
            null or { IsDone: false } => new FetchResult(FetchOutcome.Late, "", [], $"no answer within {DeadlineSeconds:0} s"),
            { Error: null, StatusCode: 200 } => new FetchResult(FetchOutcome.Answered, request.Text, request.Bytes, ""),
            _ => new FetchResult(FetchOutcome.Failed, request.Text, [], request.Error ?? $"HTTP {request.StatusCode}"),
        });
    }
}
