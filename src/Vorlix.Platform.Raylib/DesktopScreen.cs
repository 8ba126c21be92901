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

    /// <summary>Sizes the window for the orientation, shrunk to fit the monitor it is on and moved to stay on it.</summary>
    internal void ApplyWindowSize()
    {
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = WindowLayout.FitToMonitor(WindowLayout.WindowSize(orientation), mw, mh);
        var (oldW, oldH) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var at = RL.GetWindowPosition();
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowSize(w, h);
        // A portrait window turned landscape about its centre may reach past the monitor's edge.
        var (x, y) = WindowLayout.KeepOnMonitor(((int)at.X, (int)at.Y, oldW, oldH), (w, h), ((int)origin.X, (int)origin.Y, mw, mh));
        if (x != (int)at.X || y != (int)at.Y)
        {
            RL.SetWindowPosition(x, y);
        }
    }
}

/// <summary>The game asks to leave; the window closes after the frame it asked in.</summary>
public sealed class DesktopApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
