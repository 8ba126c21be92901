using Vorlix.Platform;

namespace Vorlix.Desktop;

/// <summary>
/// Where the game keeps its files: the folder it was given, or the platform's per-user settings
/// folder. A folder that cannot be used costs the run its saved settings and scores, not the game.
/// </summary>
public static class DataFolder
{
    public static string Default(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vorlix");
        }
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Vorlix");
        }
        // XDG: a relative XDG_CONFIG_HOME is invalid and must be ignored.
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathRooted(x) ? x : Path.Combine(home, ".config");
        return Path.Combine(config, "vorlix");
    }

    /// <summary>
    /// Makes the folder ready for this run. When it cannot be used, says why in one line and once
    /// how the game plays on: settings in memory, the embedded score service (and the crash log)
    /// in a temporary folder that goes when the run ends.
    /// </summary>
    public static DataStore Open(GameOptions options, ILog log, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        if (Problem(options.DataDir) is not { } reason)
        {
            return new DataStore(new JsonFileSettings(options.SettingsPath, log), options, null);
        }
        error.WriteLine($"vorlix: cannot use the data folder {options.DataDir}: {reason}");
        var temporary = Path.Combine(Path.GetTempPath(), $"vorlix-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(temporary);
        error.WriteLine(options.ScoreServiceUrl is null
            ? "vorlix: playing on with settings in memory and scores in a temporary database; nothing of this run is kept"
            : "vorlix: playing on with settings in memory; they are not kept");
        return new DataStore(new MemorySettings(), options with { DataDir = temporary }, temporary);
    }

    /// <summary>Why the folder cannot hold the game's files, or null when it can.</summary>
    public static string? Problem(string dir)
    {
        ArgumentNullException.ThrowIfNull(dir);
        for (var d = Path.GetFullPath(dir); d is { Length: > 0 }; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d))
            {
                return d == Path.GetFullPath(dir) ? "a file is in its place" : $"{d} is a file, not a folder";
            }
        }
        try
        {
            Directory.CreateDirectory(dir);
            // Writing is what the game needs; a folder can exist and still refuse it.
            using var probe = new FileStream(Path.Combine(dir, $".vorlix-probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return Directory.Exists(dir) ? "no permission to write in it" : "no permission to create it";
        }
        catch (IOException e)
        {
            return Directory.Exists(dir) ? e.Message : "it cannot be created there";
        }
    }
}

/// <summary>The settings and the options (with the folder to use) of one run; a temporary folder goes with it.</summary>
public sealed record DataStore(ISettingsStore Settings, GameOptions Options, string? TemporaryFolder) : IDisposable
{
    public void Dispose()
    {
        if (TemporaryFolder is null)
        {
            return;
        }
        try
        {
            Directory.Delete(TemporaryFolder, recursive: true);
        }
        catch (IOException)
        {
            // Something still open in it: the system's temporary folder is cleaned anyway.
        }
    }
}
