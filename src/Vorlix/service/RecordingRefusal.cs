using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Whether the score service's answer to a posted recording judged it. A 2xx proved it and a 4xx
/// refused it for good, except a refusal because the service plays other rules (or, for a
/// service older than rules versions, was another build): that says nothing about the game, and
/// a service of the same rules may judge it later.
/// </summary>
public static class RecordingRefusal
{
    /// <summary>An older service's words for a recording of another build.</summary>
    private const string OtherBuildReason = "recorded by build";

    public static bool Judged(int status, string answer) =>
        status is >= 200 and < 300 || (status is >= 400 and < 500 && status != 429 && !ForOtherRules(status, answer));

    public static bool ForOtherRules(int status, string answer) =>
        status == 400 && answer is not null
        && (answer.Contains(ReplayContainer.OtherRulesReason, StringComparison.Ordinal) || answer.Contains(OtherBuildReason, StringComparison.Ordinal));
}
