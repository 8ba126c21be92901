using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Vorlix.ScoreService;

/// <summary>
/// Which verifiers a server gets: workers when a command is given; otherwise load contexts in
/// this process, which need code compiled at run time. A natively compiled host without a
/// command cannot verify at all, and says so for each recording.
/// </summary>
internal static class VerifierChoice
{
    public static IReplayVerifiers For(ScoreServerOptions options)
    {
        if (options.VerifierCommand is { } command)
        {
            return new ReplayWorkers(command, options.MaxVerifications);
        }
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            return InProcess(options.MaxVerifications);
        }
        return new Unavailable();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reached only where code is compiled at run time, and those builds are not trimmed: the game's assemblies lie whole beside the service's.")]
    [RequiresDynamicCode("Load contexts compile the game again.")]
    private static ReplayVerifiers InProcess(int capacity) => new(capacity);

    private sealed class Unavailable : IReplayVerifiers
    {
        public Task<ReplayVerdict?> TryVerifyAsync(byte[] file) => Task.FromException<ReplayVerdict?>(new VerifierFailedException(
            "this build cannot load the game again to verify recordings, and no worker command is set (ScoreServerOptions.VerifierCommand)"));
    }
}
