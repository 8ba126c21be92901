using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vorlix.Platform;

/// <summary>
/// The references a behaviour expects its scene's authors to set: its public fields of a
/// reference type declared without "?", but for those marked <see cref="OwnStateAttribute"/>.
/// One left empty stops the behaviour's creation with that field's name, instead of a null
/// reference somewhere in a later frame.
/// </summary>
internal static class SceneReferences
{
    // Only field lists per type: what a type declares never changes while the process runs.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Required = new();

    public static void Check(Behaviour behaviour)
    {
        if (!Required.TryGetValue(behaviour.GetType(), out var fields))
        {
            fields = Required.GetOrAdd(behaviour.GetType(), RequiredFields(behaviour.GetType()));
        }
        foreach (var field in fields)
        {
            if (field.GetValue(behaviour) is null)
            {
                throw new InvalidOperationException(
                    $"{field.DeclaringType!.Name}.{field.Name} on '{behaviour.Owner.Name}' was not set by the scene");
            }
        }
    }

    private static FieldInfo[] RequiredFields(
        [DynamicallyAccessedMembers(BehaviourMembers.Reflected)] Type type)
    {
        var nullability = new NullabilityInfoContext();
        return [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType
                && !f.IsDefined(typeof(OwnStateAttribute))
                && nullability.Create(f).WriteState == NullabilityState.NotNull)];
    }
}
