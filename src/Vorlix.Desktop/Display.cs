namespace Vorlix.Desktop;

/// <summary>Opening a window with no display to show it crashes inside the native window layer, so it is checked first.</summary>
public static class Display
{
    public const int ExitNoDisplay = 1;

    public const string Missing = "vorlix: no display: set DISPLAY or run under a virtual screen";

    /// <summary>The line for a display that is named but cannot be opened (nothing listens there, no way to draw).</summary>
    public static string Unreachable(string reason) =>
        $"vorlix: the window could not be opened: {(reason.Length > 0 ? reason : "the display did not answer")}";

    public static bool IsAvailable(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
