namespace Vorlix.Platform;

/// <summary>
/// Steps scenes in the window's place, as a recording played back needs: the window's input goes
/// to <see cref="Controls"/> instead of a scene, and the window shows <see cref="Scene"/>, which
/// may change from frame to frame.
/// </summary>
public interface IFrameDriver
{
    /// <summary>The scene to draw this frame.</summary>
    Scene Scene { get; }

    /// <summary>Where the window puts its input events; read, then begun anew, by <see cref="Step"/>.</summary>
    InputState Controls { get; }

    /// <summary>One window frame of <paramref name="realDeltaSeconds"/>; <paramref name="leaving"/> when the window is being closed.</summary>
    void Step(float realDeltaSeconds, bool leaving);
}
