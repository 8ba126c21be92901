namespace Vorlix.Platform;

/// <summary>The parts of a frame, in the order the scene runs them.</summary>
public enum ScenePhase
{
    BetweenFrames,
    Input,
    Physics,
    FirstFrames,
    Ticks,
    Routines,
    Visibility,
    Animation,
}
