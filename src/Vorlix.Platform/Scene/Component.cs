namespace Vorlix.Platform;

/// <summary>Something attached to a scene object: a behaviour, a body, a renderer, a widget.</summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Scene Scene => Owner.Scene;

    /// <summary>The object, or null before the component is attached to one.</summary>
    internal SceneObject? AttachedTo => owner;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Called once when the component is attached.</summary>
    protected internal virtual void OnAttached()
    {
    }
}
