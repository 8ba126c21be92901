namespace Vorlix.Desktop;

/// <summary>How this run of the game was asked to start, from the command line or the environment.</summary>
public sealed record GameOptions
{
    /// <summary>Base URL of the score service; null plays without the partner panel's service.</summary>
    public string? ScoreServiceUrl { get; init; }

    /// <summary>Folder of settings.json and crash.log.</summary>
    public required string DataDir { get; init; }

    /// <summary>Seed of the game's random numbers; null picks one per run.</summary>
    public int? Seed { get; init; }

    /// <summary>A bot plays.</summary>
    public bool Demo { get; init; }

    /// <summary>A recording to verify without a window, then exit.</summary>
    public string? VerifyFile { get; init; }

    /// <summary>A recording to watch instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Why options given together cannot be followed, or null: a run verifies or shows one recording, and a verified one brings its own seed.</summary>
    public static string? Conflict(string? verifyFile, string? replayFile, bool seedGiven)
    {
        if (verifyFile is not null && replayFile is not null)
        {
            return "--verify and --replay cannot be used together: a run either verifies a recording or shows one";
        }
        return seedGiven && verifyFile is not null ? "--seed cannot be used with --verify: a recording is verified with its own seed" : null;
    }

    /// <summary>Where recorded games are kept.</summary>
    public string ReplaysPath => Path.Combine(DataDir, "replays");

    public string SettingsPath => Path.Combine(DataDir, "settings.json");

    public string CrashLogPath => Path.Combine(DataDir, "crash.log");
}
