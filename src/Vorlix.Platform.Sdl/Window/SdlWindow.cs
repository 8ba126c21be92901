using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>The window could not be opened: no display answered, or it has no way to draw. The message is SDL's reason.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason);

/// <summary>
/// The window's life: SDL's video started, the window and its renderer made (OpenGL, Direct3D or
/// Metal, as the system offers), and all of it closed again. Everything else the host does goes
/// through this one window on the thread that opened it.
/// </summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private SdlWindow(SDL_Window* handle, SDL_Renderer* renderer)
    {
        Handle = handle;
        Renderer = renderer;
    }

    public SDL_Window* Handle { get; private set; }

    public SDL_Renderer* Renderer { get; private set; }

    /// <summary>
    /// Opens a resizable window of <paramref name="width"/> by <paramref name="height"/> points (shrunk
    /// to fit the main display, see <see cref="WindowLayout.FitToMonitor"/>), at the display's full
    /// pixel density. Made at its final size, so that the first frame is laid out as every other.
    /// </summary>
    public static SdlWindow Open(string title, int width, int height, Action<string>? mark = null)
    {
        // The launcher answers SIGINT and SIGTERM with the game's own way out.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        // The name field draws what an input method composes itself.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        if (OperatingSystem.IsLinux() && DriverChoice.VideoDrivers(Environment.GetEnvironmentVariable, Directory.Exists) is { } drivers)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, drivers);
        }
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new WindowUnavailableException(SDL_GetError() ?? "");
        }
        mark?.Invoke("video started");
        SDL_Rect usable;
        if (SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
        {
            (width, height) = WindowLayout.FitToMonitor((width, height), usable.w, usable.h);
        }
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var window = SDL_CreateWindow(title, width, height, flags);
        if (window is null)
        {
            var reason = SDL_GetError() ?? "";
            SDL_Quit();
            throw new WindowUnavailableException(reason);
        }
        mark?.Invoke("window made");
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer is null)
        {
            var reason = SDL_GetError() ?? "";
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new WindowUnavailableException(reason);
        }
        // Where the display paces presents, the frames follow it; elsewhere the host paces them.
        SDL_SetRenderVSync(renderer, 1);
        return new SdlWindow(window, renderer);
    }

    public string RendererName => SDL_GetRendererName(Renderer) ?? "";

    /// <summary>The drawable size in pixels (on a high-density display, more than the window's points).</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetRenderOutputSize(Renderer, &w, &h);
            return (w, h);
        }
    }

    /// <summary>The display's refresh rate, or 0 when it does not say.</summary>
    public float RefreshRate
    {
        get
        {
            var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(Handle));
            return mode is null ? 0f : mode->refresh_rate;
        }
    }

    public bool IsFullscreen => (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    /// <summary>Fills the display without changing its mode, or goes back to the window.</summary>
    public void SetFullscreen(bool on) => SDL_SetWindowFullscreen(Handle, on);

    /// <summary>The window's icon, from straight-alpha RGBA texels.</summary>
    public void SetIcon(PictureData icon)
    {
        var pin = GCHandle.Alloc(icon.Rgba, GCHandleType.Pinned);
        try
        {
            var surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, GpuTexture.RgbaBytes, pin.AddrOfPinnedObject(), icon.Width * 4);
            if (surface is not null)
            {
                SDL_SetWindowIcon(Handle, surface);
                SDL_DestroySurface(surface);
            }
        }
        finally
        {
            pin.Free();
        }
    }

    public void Dispose()
    {
        if (Renderer is not null)
        {
            SDL_DestroyRenderer(Renderer);
            Renderer = null;
        }
        if (Handle is not null)
        {
            SDL_DestroyWindow(Handle);
            Handle = null;
        }
        SDL_Quit();
    }
}
