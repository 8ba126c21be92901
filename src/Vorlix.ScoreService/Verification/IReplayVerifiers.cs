namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games apart from request handling, a bounded number at once. A verdict is
/// about the recording, or says it was not judged (every verifier busy and the queue full, the
/// service stopping, the budget spent); a verifier that failed in itself throws
/// <see cref="VerifierFailedException"/>.
/// </summary>
public interface IReplayVerifiers
{
    Task<ReplayVerdict> VerifyAsync(ReplayClaim claim);
}
