using System.Text;
using Vorlix.Content;

namespace Vorlix.Desktop;

/// <summary>
/// Where the painted pictures and made sounds are kept between runs (see <see cref="Platform.Sdl.AssetCache"/>):
/// the system's cache folder (XDG_CACHE_HOME or ~/.cache on Linux, Library/Caches on macOS, the
/// local application data on Windows), in a folder named after the build, so a game of another
/// build never draws this one's pictures. VORLIX_ART_CACHE=0 makes everything at every start.
/// </summary>
internal static class ArtCacheFolder
{
    private const string Prefix = "art-";

    public static string? Of(Func<string, string?> env)
    {
        if (env("VORLIX_ART_CACHE") is "0")
        {
            return null;
        }
        var root = Root(env);
        return root is null ? null : Path.Combine(root, Prefix + BuildKey());
    }

    /// <summary>Past this, a folder beside the current one is an old build's: two builds in use at once (a release and a development build) keep theirs.</summary>
    private static readonly TimeSpan Unused = TimeSpan.FromDays(14);

    /// <summary>Removes the folders builds not started for a while left beside <paramref name="current"/>; on a worker, after the start.</summary>
    public static void RemoveOthers(string? current)
    {
        if (current is null || Path.GetDirectoryName(current) is not { } root || !Directory.Exists(root))
        {
            return;
        }
        try
        {
            // In use: its age counts from now.
            Directory.SetLastWriteTimeUtc(current, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not made yet (nothing was kept), or not ours to touch.
        }
        foreach (var dir in Directory.EnumerateDirectories(root, Prefix + "*"))
        {
            if (!string.Equals(dir, current, StringComparison.Ordinal) && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > Unused)
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // In use by a game of that build, or not ours to remove: left as it is.
                }
            }
        }
    }

    private static string? Root(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, "Vorlix", "cache") : null;
        }
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return home.Length > 0 ? Path.Combine(home, "Library", "Caches", "Vorlix") : null;
        }
        // XDG: a relative XDG_CACHE_HOME is invalid and must be ignored.
        if (env("XDG_CACHE_HOME") is { Length: > 0 } x && Path.IsPathRooted(x))
        {
            return Path.Combine(x, "vorlix");
        }
        return home.Length > 0 ? Path.Combine(home, ".cache", "vorlix") : null;
    }

    /// <summary>The build: its version and the files the art's code is in (the one native executable, or the content library).</summary>
    private static string BuildKey()
    {
        var identity = new StringBuilder(BuildInfo.Line);
        foreach (var file in new[] { Environment.ProcessPath, Path.Combine(AppContext.BaseDirectory, typeof(ArtBook).Assembly.GetName().Name + ".dll") })
        {
            if (!string.IsNullOrEmpty(file) && File.Exists(file))
            {
                var info = new FileInfo(file);
                identity.Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks);
            }
        }
        // FNV-1a: a name, not a secret; a cryptographic hash would load the system's crypto library (3 MB).
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(identity.ToString()))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
