namespace Vorlix.Platform;

/// <summary>Sees each frame before it runs: a recorder keeps the frame's length and its input events.</summary>
public interface IFrameListener
{
    /// <summary>Called at the start of <see cref="Scene.Step(float)"/>, before time advances; <see cref="Scene.Input"/> holds the frame's events.</summary>
    void FrameStarting(Scene scene, float realDeltaSeconds);
}
