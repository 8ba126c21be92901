namespace Vorlix.Platform;

/// <summary>
/// A public field that its behaviour fills itself (a component it caches, a map it makes), so
/// the scene's authors leave it empty and its creation does not ask for it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OwnStateAttribute : Attribute;
