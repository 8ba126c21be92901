using Vorlix.Platform;

namespace Vorlix;

/// <summary>Holds a reference to the obstacle's column for the scene's authors; it does nothing.</summary>
public sealed class MakePipe : Behaviour
{
    public SceneObject? Pipe;
}
