using System.Globalization;

namespace Vorlix;

/// <summary>
/// How long one recording may take to verify, in processor time of the thread that plays it
/// again: a fixed part for building and setting up the game, and a part per second of the game
/// it claims to be, several times what simulating a second of the densest play costs before the
/// code is compiled (docs/performance.md has the figures), so that a genuine game of any
/// length verifies on a cold service while a recording that costs far more than it claims is
/// stopped. The service and the game's board panel both judge by this one rule.
/// </summary>
public static class VerificationBudget
{
    public static readonly TimeSpan Fixed = TimeSpan.FromSeconds(0.5);

    public static readonly TimeSpan PerClaimedSecond = TimeSpan.FromMilliseconds(10);

    public static TimeSpan For(double claimedSeconds) =>
        Fixed + (PerClaimedSecond * Math.Clamp(double.IsFinite(claimedSeconds) ? claimedSeconds : 0, 0, Recording.MaxSeconds));

    public static string Describe(TimeSpan budget) => budget.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
