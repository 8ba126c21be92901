using System.Diagnostics.CodeAnalysis;

namespace Vorlix.Platform;

/// <summary>The members of a behaviour the engine finds by reflection.</summary>
internal static class BehaviourMembers
{
    public const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields;
}
