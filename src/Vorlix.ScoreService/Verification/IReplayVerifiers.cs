namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games apart from request handling, a bounded number at once. A verdict is
/// about the recording; a verifier that cannot give one (the service is stopping, or it failed in
/// itself) throws <see cref="VerifierFailedException"/>.
/// </summary>
public interface IReplayVerifiers
{
    /// <summary>The verdict, or null at once when every verifier is busy and the queue is full.</summary>
    Task<ReplayVerdict?> TryVerifyAsync(byte[] file);
}
