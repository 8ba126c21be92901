using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The window as the game's screen: turning it to landscape or portrait reshapes the window; while
/// it fills the display, once it is a window again. The canvas follows the scene's canvas size when drawn.
/// </summary>
public sealed class DesktopScreen : IScreen
{
    private ScreenOrientation orientation = ScreenOrientation.Portrait;
    private SdlWindow? window;
    private bool fullScreenAsked;

    /// <summary>The orientation the window was last shaped for.</summary>
    private ScreenOrientation shapedFor = ScreenOrientation.Portrait;

    internal SdlWindow? Window
    {
        get => window;
        set
        {
            window = value;
            if (fullScreenAsked)
            {
                window?.SetFullscreen(true);
            }
        }
    }

    /// <summary>The window as it is (F11 and Alt+Enter change it too); asked before it opens, it opens filling the display.</summary>
    public bool FullScreen
    {
        get => window?.IsFullscreen ?? fullScreenAsked;
        set
        {
            fullScreenAsked = value;
            window?.SetFullscreen(value);
        }
    }

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            var reshape = WindowLayout.IsLandscape(value) != WindowLayout.IsLandscape(orientation);
            orientation = value;
            if (reshape && Window is { IsFullscreen: false })
            {
                ApplyWindowSize();
            }
        }
    }

    /// <summary>The window stopped filling the display: it takes the shape of a mode switched meanwhile.</summary>
    internal void LeftFullscreen()
    {
        if (WindowLayout.IsLandscape(shapedFor) != WindowLayout.IsLandscape(orientation))
        {
            ApplyWindowSize();
        }
    }

    /// <summary>Sizes the window for the orientation, shrunk to fit the display it is on and moved to stay on it.</summary>
    internal unsafe void ApplyWindowSize()
    {
        if (Window is not { } window)
        {
            return;
        }
        shapedFor = orientation;
        var handle = window.Handle;
        SDL_Rect display;
        if (!SDL_GetDisplayUsableBounds(SDL_GetDisplayForWindow(handle), &display))
        {
            display = default;
        }
        var (w, h) = WindowLayout.FitToMonitor(WindowLayout.WindowSize(orientation), display.w, display.h);
        int oldW, oldH, x, y;
        SDL_GetWindowSize(handle, &oldW, &oldH);
        SDL_GetWindowPosition(handle, &x, &y);
        SDL_SetWindowSize(handle, w, h);
        // A portrait window turned landscape about its centre may reach past the display's edge.
        var (nx, ny) = WindowLayout.KeepOnMonitor((x, y, oldW, oldH), (w, h), (display.x, display.y, display.w, display.h));
        if (nx != x || ny != y)
        {
            SDL_SetWindowPosition(handle, nx, ny);
        }
    }
}

/// <summary>The game asks to leave; the window closes after the frame it asked in.</summary>
public sealed class DesktopApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
