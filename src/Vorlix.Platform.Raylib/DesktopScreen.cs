using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The window as the game's screen: turning it to landscape or portrait reshapes the window
/// (unless it fills the monitor); the canvas follows the scene's canvas size when drawn.
/// </summary>
public sealed class DesktopScreen : IScreen
{
    private ScreenOrientation orientation = ScreenOrientation.Portrait;

    internal bool WindowOpen { get; set; }

    internal bool Fullscreen { get; set; }

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            var reshape = WindowLayout.IsLandscape(value) != WindowLayout.IsLandscape(orientation);
            orientation = value;
            if (reshape && WindowOpen && !Fullscreen)
            {
                ApplyWindowSize();
            }
        }
    }

    /// <summary>Sizes the window for the orientation, shrunk to fit the monitor it is on.</summary>
    internal void ApplyWindowSize()
    {
        var monitor = RL.GetCurrentMonitor();
        var (w, h) = WindowLayout.FitToMonitor(WindowLayout.WindowSize(orientation), RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.SetWindowSize(w, h);
    }
}

/// <summary>The game asks to leave; the window closes after the frame it asked in.</summary>
public sealed class DesktopApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
