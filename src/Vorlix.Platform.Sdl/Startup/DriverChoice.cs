namespace Vorlix.Platform.Sdl;

/// <summary>
/// Which of SDL's drivers are worth trying on this machine. A driver probed where it cannot work
/// has its library print a complaint on stderr in its own words (libwayland's "XDG_RUNTIME_DIR is
/// invalid or not set", a dozen "ALSA lib ..." lines on a machine without a sound card), where
/// every line the game writes starts with "vorlix:". Leaving such a driver out changes nothing
/// else: it would have failed.
/// </summary>
internal static class DriverChoice
{
    /// <summary>
    /// The video drivers to try, or null for SDL's own order. Wayland's socket is reached through
    /// an absolute WAYLAND_DISPLAY or the runtime folder; with neither, only X11 can open a window.
    /// </summary>
    public static string? VideoDrivers(Func<string, string?> env, Func<string, bool> folderExists)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(folderExists);
        var wayland = env("WAYLAND_DISPLAY");
        var runtime = env("XDG_RUNTIME_DIR");
        var waylandReachable = wayland is ['/', ..] || (runtime is ['/', ..] && folderExists(runtime));
        return !waylandReachable && !string.IsNullOrEmpty(env("DISPLAY")) ? "x11" : null;
    }

    /// <summary>
    /// The audio drivers to try, or null for SDL's own order: ALSA is left out where the kernel
    /// lists no sound card (<paramref name="soundCards"/>: /proc/asound/cards, null when absent),
    /// so a sound server still plays and nothing else is lost.
    /// </summary>
    public static string? AudioDrivers(string? soundCards) =>
        soundCards is null || soundCards.Contains("no soundcards", StringComparison.Ordinal) ? "pipewire,pulseaudio" : null;

    /// <summary>This machine's sound cards as the kernel lists them, or null where it lists none at all.</summary>
    public static string? SoundCards()
    {
        try
        {
            return File.ReadAllText("/proc/asound/cards");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
