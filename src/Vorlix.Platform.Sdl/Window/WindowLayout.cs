using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>Window sizes, and where the fixed logical canvas lands inside a framebuffer.</summary>
public static class WindowLayout
{
    /// <summary>Half of 1080x1920: a portrait window that fits a 1080p screen with room for a title bar.</summary>
    public const int PortraitWidthPixels = 540;
    public const int PortraitHeightPixels = 960;
    public const int LandscapeWidthPixels = 1280;
    public const int LandscapeHeightPixels = 720;

    /// <summary>Share of the monitor's height the first window may take before it is shrunk to fit.</summary>
    public const float MaxMonitorShare = 0.9f;

    public static (int Width, int Height) WindowSize(ScreenOrientation orientation) =>
        IsLandscape(orientation) ? (LandscapeWidthPixels, LandscapeHeightPixels) : (PortraitWidthPixels, PortraitHeightPixels);

    public static bool IsLandscape(ScreenOrientation orientation) =>
        orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Shrinks a window size, keeping its shape, until it fits the monitor (in the same units).</summary>
    public static (int Width, int Height) FitToMonitor((int Width, int Height) size, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return size;
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MaxMonitorShare / size.Width, monitorHeight * MaxMonitorShare / size.Height));
        return ((int)MathF.Round(size.Width * scale), (int)MathF.Round(size.Height * scale));
    }

    /// <summary>
    /// Where a window resized from <paramref name="old"/> to <paramref name="size"/> goes: about the
    /// same centre, moved only as far as needed to lie inside the monitor (its top-left wins if too big).
    /// </summary>
    public static (int X, int Y) KeepOnMonitor((int X, int Y, int Width, int Height) old, (int Width, int Height) size, (int X, int Y, int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return (old.X, old.Y);
        }
        static int Place(int oldStart, int oldLength, int length, int start, int span)
        {
            var centred = oldStart + ((oldLength - length) / 2);
            return Math.Max(start, Math.Min(centred, start + span - length));
        }
        return (Place(old.X, old.Width, size.Width, monitor.X, monitor.Width), Place(old.Y, old.Height, size.Height, monitor.Y, monitor.Height));
    }

    /// <summary>The largest rectangle of the canvas's shape centred in the framebuffer (bars fill the rest).</summary>
    public static Letterbox Fit(Vector2 canvas, Vector2 framebuffer)
    {
        if (canvas.X <= 0 || canvas.Y <= 0 || framebuffer.X <= 0 || framebuffer.Y <= 0)
        {
            return new Letterbox(0, 0, 1f);
        }
        var scale = MathF.Min(framebuffer.X / canvas.X, framebuffer.Y / canvas.Y);
        var size = canvas * scale;
        return new Letterbox(MathF.Floor((framebuffer.X - size.X) * 0.5f), MathF.Floor((framebuffer.Y - size.Y) * 0.5f), scale);
    }
}

/// <summary>The canvas drawn at <see cref="Scale"/> with its top-left corner at (<see cref="X"/>, <see cref="Y"/>) in framebuffer pixels.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public Vector2 ToCanvas(Vector2 framebufferPoint) => new((framebufferPoint.X - X) / Scale, (framebufferPoint.Y - Y) / Scale);

    public Vector2 ToFramebuffer(Vector2 canvasPoint) => new((canvasPoint.X * Scale) + X, (canvasPoint.Y * Scale) + Y);
}
