namespace Vorlix.ScoreService.Host;

/// <summary>The service's own executable as its verifier workers' command.</summary>
internal static class OwnWorkers
{
    public static IReadOnlyList<string> Command()
    {
        var executable = Environment.ProcessPath ?? throw new InvalidOperationException("the service cannot name its own executable to start verifier workers");
        // Run as "dotnet Vorlix.ScoreService.Host.dll" the executable is dotnet, and the library its first argument.
        var library = typeof(OwnWorkers).Assembly.Location;
        return Path.GetFileNameWithoutExtension(executable) == "dotnet" && library.Length > 0
            ? [executable, library, VerifierWorker.Argument]
            : [executable, VerifierWorker.Argument];
    }
}
