namespace Vorlix.ScoreService;

/// <summary>
/// Simulates recorded games, a bounded number at once. A verdict is about the recording; a
/// verifier that cannot give one (it did not start, or its answer is not a verdict) throws
/// <see cref="VerifierFailedException"/>.
/// </summary>
public interface IReplayVerifiers
{
    /// <summary>The simulation of one recording stops here: far more than any real game needs (about 40 ms for 3 minutes).</summary>
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);

    /// <summary>The verdict, or null when every verifier is busy.</summary>
    Task<ReplayVerdict?> TryVerifyAsync(byte[] file);
}

public enum ReplayOutcome
{
    Matches,
    Differs,
    Unreadable,
}

public sealed record ReplayVerdict(ReplayOutcome Outcome, int Score, bool TwoPlayers, string Reason)
{
    /// <summary>The name the recorded game was played under, as the name field held it; null where the recording does not say.</summary>
    public string? PlayerName { get; init; }
}
