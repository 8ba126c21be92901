/*
 * Locates the game executable under test and the repository root, and makes scratch folders. Game
 * uses RepoRoot only when no executable is named in the environment.
 */
using System.Reflection;

namespace Vorlix.Desktop.Tests;

internal static class Paths
{
    /// <summary>
    /// The built game, of the same configuration as these tests; or the executable that
    /// VORLIX_TEST_GAME names (a release folder's), to run the same tests against what ships.
    /// </summary>
    public static string Game
    {
        get
        {
            // An empty variable counts as unset and falls through to the built game.
            if (Environment.GetEnvironmentVariable("VORLIX_TEST_GAME") is { Length: > 0 } shipped)
            {
                Assert.True(File.Exists(shipped), $"VORLIX_TEST_GAME names {shipped}, which is not there");
                return shipped;
            }
            // The tests' own build configuration picks the bin folder, so a Release test run looks
            // for a Release game; without the attribute it is Debug.
            var config = typeof(Paths).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var path = Path.Combine(RepoRoot, "src", "Vorlix.Desktop", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "Vorlix.exe" : "Vorlix");
            Assert.True(File.Exists(path), $"the game is not built at {path}");
            return path;
        }
    }

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test binaries until a folder holds the solution file; Parent is null
            // above the drive's root, which ends the loop and leads to the exception.
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorlix.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    public static string NewTempDir()
    {
        // Eight hex digits of a fresh GUID keep the folders of separate calls apart.
        var d = Path.Combine(Path.GetTempPath(), "vorlix-desktop-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
