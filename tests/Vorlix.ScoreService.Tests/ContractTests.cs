using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The service knows the game through its verification contract alone: every type of the game
/// that the service's assemblies refer to is one of the contract's. A new reference to the
/// game's insides (its recording format, its scene, its recorder) fails here.
/// </summary>
public sealed class ContractTests
{
    private static readonly string[] Contract =
    [
        typeof(ReplayClaim).FullName!,
        typeof(ReplayVerdict).FullName!,
        typeof(ReplayOutcome).FullName!,
        typeof(ReplayVerifier).FullName!,
        typeof(GhostTrack).FullName!,
        typeof(Pickup).FullName!,
        typeof(PickupKind).FullName!,
        typeof(RecordingRefusal).FullName!,
        typeof(VerificationBudget).FullName!,
        // The daily run's seed and window: the game and the service reach them from the date alone.
        typeof(DailyRun).FullName!,
    ];

    [Fact]
    public void The_service_refers_to_no_type_of_the_game_but_the_verification_contracts()
    {
        var game = typeof(ReplayVerdict).Assembly.GetName().Name;
        var referenced = new[] { typeof(ScoreServer).Assembly, typeof(Host.HostParts).Assembly }
            .SelectMany(a => TypesReferred(a.Location, game!))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains(typeof(ReplayClaim).FullName!, referenced);
        Assert.Empty(referenced.Except(Contract));
    }

    private static IEnumerable<string> TypesReferred(string assemblyPath, string assemblyName)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.TypeReferences)
        {
            var type = metadata.GetTypeReference(handle);
            if (type.ResolutionScope.Kind == HandleKind.AssemblyReference
                && metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name) == assemblyName)
            {
                yield return metadata.GetString(type.Namespace) + "." + metadata.GetString(type.Name);
            }
        }
    }
}
