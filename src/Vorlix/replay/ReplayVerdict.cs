using System.Text.Json.Serialization;

namespace Vorlix;

public enum ReplayOutcome
{
    /// <summary>Played again, the recording reaches its recorded end, state, scores and ghost track.</summary>
    Matches,

    /// <summary>Played again, it leaves the recorded game (<see cref="ReplayVerdict.FirstDifferentSecond"/> says where), or its ghost track is not the game's.</summary>
    Differs,

    /// <summary>Not a recording this game can play: damaged, forged past its format, or of other rules.</summary>
    Unreadable,

    /// <summary>Not played to its end within the budget: nothing is known of the game, and a later try may judge it.</summary>
    NotJudged,
}

/// <summary>
/// Everything a verification found, and all a judge needs of a recorded game: the one answer the
/// launcher's <c>--verify</c> prints (as JSON, with <see cref="ExitCode"/>), the score service
/// counts and boards by, the board panel shows and the tests read. What the recording claims
/// (seed, frames, scores, player, whether the demo bot played) is told with it; what a match
/// proves beside the scores comes from the game as it was played again: the items taken, the
/// flyer's run (<see cref="Run"/>) and its length.
/// </summary>
public sealed record ReplayVerdict
{
    /// <summary>The process exit codes of <c>--verify</c>, one per outcome.</summary>
    public const int ExitMatches = 0;
    public const int ExitUnreadable = 1;
    public const int ExitDiffers = 4;
    public const int ExitNotJudged = 5;

    [JsonIgnore]
    public ReplayOutcome Outcome { get; init; }

    /// <summary>The version of the recording's file format this game reads.</summary>
    public int FormatVersion { get; init; } = Recording.FormatVersion;

    /// <summary>The rules version the recording names (<see cref="GameRules.Version"/> for one this game plays).</summary>
    public int RulesVersion { get; init; } = GameRules.Version;

    public int Seed { get; init; }

    public int Frames { get; init; }

    /// <summary>The length of the recording's frames.</summary>
    public double Seconds { get; init; }

    public int Score { get; init; }

    public int Score2 { get; init; }

    public string Hash { get; init; } = "";

    public bool TwoPlayers { get; init; }

    /// <summary>The demo bot played the game, not a person.</summary>
    public bool Demo { get; init; }

    /// <summary>The name in the name field as Start was pressed: the USER_ID the game is by.</summary>
    public string PlayerName { get; init; } = "";

    public bool Matches => Outcome == ReplayOutcome.Matches;

    /// <summary>The day of the daily run the recording says it was played as (<c>2027-01-04</c>); null for any other game.</summary>
    public string? Daily { get; init; }

    /// <summary>It says it is a daily game, but it is not played on that day's seed from the game's first values.</summary>
    [JsonIgnore]
    public bool NotADailyStart { get; init; }

    /// <summary>How long the flyer's run lasted on the game clock, as played again; 0 unless it matches.</summary>
    public double RunSeconds { get; init; }

    /// <summary>The items taken in the game as it was played again, in order; empty unless it matches.</summary>
    [JsonIgnore]
    public IReadOnlyList<Pickup> Pickups { get; init; } = [];

    /// <summary>Where the first flyer was as the game was played again (the recording's own track, proven sample by sample); empty unless it matches.</summary>
    [JsonIgnore]
    public GhostTrack Run { get; init; } = new(1);

    public int? FirstDifferentSecond { get; init; }

    /// <summary>Why it does not match, cannot be read or was not judged; null when it matches.</summary>
    public string? Problem { get; init; }

    /// <summary>The refusal code of <see cref="RecordingRefusal"/> the outcome stands for; null when it matches.</summary>
    public string? Code => Outcome switch
    {
        ReplayOutcome.Matches => null,
        ReplayOutcome.NotJudged => RecordingRefusal.NotJudged,
        ReplayOutcome.Unreadable => RulesVersion != GameRules.Version ? RecordingRefusal.OtherRules : RecordingRefusal.Unreadable,
        _ => NotADailyStart ? RecordingRefusal.DailyStart : GhostDiffers ? RecordingRefusal.GhostDiffers : RecordingRefusal.Differs,
    };

    /// <summary>The game itself plays again as recorded, but its ghost track is not where it put the flyer.</summary>
    [JsonIgnore]
    public bool GhostDiffers { get; init; }

    [JsonIgnore]
    public int ExitCode => Outcome switch
    {
        ReplayOutcome.Matches => ExitMatches,
        ReplayOutcome.Differs => ExitDiffers,
        ReplayOutcome.NotJudged => ExitNotJudged,
        _ => ExitUnreadable,
    };

    public static ReplayVerdict Unreadable(string problem, int rules = GameRules.Version) =>
        new() { Outcome = ReplayOutcome.Unreadable, Problem = problem, RulesVersion = rules };
}
