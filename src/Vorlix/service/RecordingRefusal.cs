using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The score service's refusal codes, sent with every refusal in the <see cref="Header"/> header
/// beside the words meant for people, and how the game reads an answer to a posted recording. A
/// 2xx proved the game; a refusal whose code judges the recording (<see cref="Final"/>) ends it
/// for good; every other answer (not judged, the database busy, too many requests, other rules, no
/// answer at all) leaves the recording for the next exit. The words are only a fallback for a
/// service older than the codes.
/// </summary>
public static class RecordingRefusal
{
    public const string Header = WebRequest.RefusalHeader;

    /// <summary>A query the rules refuse: no USER_ID, an empty one, broken escapes, a number out of range.</summary>
    public const string BadInput = "bad-input";

    public const string TooLarge = "too-large";

    /// <summary>Not a recording this service can read: damaged, forged past its format.</summary>
    public const string Unreadable = "unreadable";

    /// <summary>A recording of another rules version: it says nothing about the game.</summary>
    public const string OtherRules = "other-rules";

    /// <summary>Played again, it does not reach what it records.</summary>
    public const string Differs = "differs";

    /// <summary>Its ghost track is not where its own inputs put the flyer.</summary>
    public const string GhostDiffers = "ghost-differs";

    public const string Demo = "demo";

    /// <summary>It says it is a daily game but is not one: another day's seed, or play carried over from an earlier game.</summary>
    public const string DailyStart = "daily-start";

    /// <summary>A daily game sent after its day and the 15 minutes that follow it: it counts on no day.</summary>
    public const string DailyLate = "daily-late";

    public const string TwoPlayers = "two-players";

    /// <summary>The recording was played under another name than USER_ID.</summary>
    public const string WrongPlayer = "wrong-player";

    public const string CountedForAnother = "counted-for-another";

    /// <summary>A name that looks like another player's.</summary>
    public const string LookAlike = "look-alike";

    /// <summary>Too many requests or new players from one address (429).</summary>
    public const string TooMany = "too-many";

    /// <summary>The service could not judge the recording now (its time spent, its queue full, stopping): 503.</summary>
    public const string NotJudged = "not-judged";

    /// <summary>The database did not answer in time: 503.</summary>
    public const string Unavailable = "unavailable";

    public const string NotFound = "not-found";

    public const string WrongHost = "wrong-host";

    public const string WrongMethod = "wrong-method";

    /// <summary>The codes that judge the recording itself: sent again it would get the same answer.</summary>
    public static readonly IReadOnlySet<string> Final = new HashSet<string>(StringComparer.Ordinal)
    {
        BadInput, TooLarge, Unreadable, Differs, GhostDiffers, Demo, TwoPlayers, WrongPlayer, CountedForAnother, LookAlike, DailyStart, DailyLate,
    };

    /// <summary>An older service's words for a recording of another build.</summary>
    private const string OtherBuildReason = "recorded by build";

    /// <summary>Whether the answer judged the recording: proved (2xx) or refused for good.</summary>
    public static bool Judged(int status, string? code, string answer) =>
        status is >= 200 and < 300
        || (code is not null ? Final.Contains(code) : status is >= 400 and < 500 && status != 429 && !ForOtherRules(status, null, answer));

    public static bool ForOtherRules(int status, string? code, string answer) => code is not null
        ? code == OtherRules
        : status == 400 && answer is not null
            && (answer.Contains(ReplayContainer.OtherRulesReason, StringComparison.Ordinal) || answer.Contains(OtherBuildReason, StringComparison.Ordinal));
}
