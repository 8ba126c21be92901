using System.Text.Json.Serialization;

namespace Vorlix;

public enum ReplayOutcome
{
    /// <summary>Played again, the recording reaches its recorded end, state and scores.</summary>
    Matches,

    /// <summary>Played again, it leaves the recorded game (<see cref="ReplayVerdict.FirstDifferentSecond"/> says where), or could not be played within its budget.</summary>
    Differs,

    /// <summary>Not a recording this game can play: damaged, forged past its format, or of other rules.</summary>
    Unreadable,
}

/// <summary>
/// What verifying a recording found: the one answer the launcher's <c>--verify</c> prints (as
/// JSON, with <see cref="ExitCode"/>), the score service judges by and the tests read. What
/// the recording claims (seed, frames, scores, player, whether the demo bot played) is told
/// with it, so a judge needs nothing else from the file.
/// </summary>
public sealed record ReplayVerdict
{
    /// <summary>The process exit codes of <c>--verify</c>, one per outcome.</summary>
    public const int ExitMatches = 0;
    public const int ExitUnreadable = 1;
    public const int ExitDiffers = 4;

    [JsonIgnore]
    public ReplayOutcome Outcome { get; init; }

    public int Version { get; init; } = Recording.FormatVersion;

    public int Seed { get; init; }

    public int Frames { get; init; }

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

    /// <summary>The items taken in the game as it was played again, in order; empty unless it matches.</summary>
    [JsonIgnore]
    public IReadOnlyList<Pickup> Pickups { get; init; } = [];

    public int? FirstDifferentSecond { get; init; }

    /// <summary>Why it does not match or cannot be read; null when it matches.</summary>
    public string? Problem { get; init; }

    /// <summary><see cref="Problem"/>, empty when there is none.</summary>
    [JsonIgnore]
    public string Reason => Problem ?? "";

    [JsonIgnore]
    public int ExitCode => Outcome switch
    {
        ReplayOutcome.Matches => ExitMatches,
        ReplayOutcome.Differs => ExitDiffers,
        _ => ExitUnreadable,
    };

    public static ReplayVerdict Unreadable(string problem) => new() { Outcome = ReplayOutcome.Unreadable, Problem = problem };
}
