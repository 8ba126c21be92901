using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// A recording file read once: what it says of itself (<see cref="Said"/>, not yet proven), and
/// the game to verify or watch, so that no path decodes a file twice. Reading is cheap next to
/// playing: a judge can answer from the claim (a game it counted before, a demo, a name that is
/// not the poster's) before it spends a verification on it.
/// </summary>
public sealed class ReplayClaim
{
    private ReplayClaim(Recording? recording, ReplayVerdict said)
    {
        Recording = recording;
        Said = said;
    }

    /// <summary>The decoded game; null when the file cannot be read.</summary>
    public Recording? Recording { get; }

    /// <summary>
    /// The recording's own claims with <see cref="ReplayOutcome.NotJudged"/>, or an
    /// <see cref="ReplayOutcome.Unreadable"/> verdict that says why it cannot be read.
    /// </summary>
    public ReplayVerdict Said { get; }

    /// <summary>What verifying it may cost, by its claimed length (<see cref="VerificationBudget"/>).</summary>
    public TimeSpan Budget => VerificationBudget.For(Recording?.Frames.TotalSeconds ?? 0);

    public static ReplayClaim Read(ReadOnlySpan<byte> file)
    {
        var rules = GameRules.Version;
        try
        {
            rules = ReplayContainer.Peek(file, Recording.FormatVersion).Rules;
            var recording = Recording.Decode(file);
            return new ReplayClaim(recording, ReplayVerifier.Claim(recording));
        }
        catch (ReplayFormatException e)
        {
            return new ReplayClaim(null, ReplayVerdict.Unreadable(e.Message, rules));
        }
    }

    /// <summary>
    /// Plays the game again and gives its verdict; an unreadable file's is <see cref="Said"/>.
    /// </summary>
    /// <param name="budget">how long playing may take as <paramref name="clock"/> counts; null has no end</param>
    /// <param name="clock">time spent so far; null counts this thread's processor time from the call (wall time where the system does not count it)</param>
    public ReplayVerdict Verify(TimeSpan? budget, Func<TimeSpan>? clock = null) =>
        Recording is { } recording ? ReplayVerifier.Verify(recording, budget, clock) : Said;
}
