using System.Reflection;

namespace Vorlix.ScoreService.Tests;

public enum Verifier
{
    /// <summary>Load contexts in the service's own process: the default.</summary>
    InProcess,

    /// <summary>The game built beside these tests, one process per recording: what a natively compiled game does.</summary>
    GameWorker,
}

/// <summary>Worker commands for <see cref="ScoreServerOptions.VerifierCommand"/>: the built game, or a shell script that misbehaves.</summary>
internal static class Workers
{
    public static IReadOnlyList<string>? For(Verifier verifier) => verifier == Verifier.GameWorker ? Game : null;

    /// <summary>The game's launcher of the same configuration as these tests (the project references it, so it is built first).</summary>
    public static IReadOnlyList<string> Game
    {
        get
        {
            var config = typeof(Workers).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var path = Path.Combine(RepoRoot, "src", "Vorlix.Desktop", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "Vorlix.exe" : "Vorlix");
            Assert.True(File.Exists(path), $"the game is not built at {path}");
            return [path];
        }
    }

    /// <summary><c>sh -c SCRIPT worker ARGS... --verify FILE</c>: the script's $1.. are the arguments, then "--verify" and the file.</summary>
    public static IReadOnlyList<string> Shell(string script, params string[] arguments)
    {
        Skip.IfNot(File.Exists("/bin/sh"), "no /bin/sh to run a worker script");
        return ["/bin/sh", "-c", script, "worker", .. arguments];
    }

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorlix.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
        }
    }
}
