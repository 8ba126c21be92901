namespace Vorlix.Desktop;

/// <summary>Where the game keeps its files when not told: the platform's per-user settings folder.</summary>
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
}
