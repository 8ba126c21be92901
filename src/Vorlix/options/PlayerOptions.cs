using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What a player sets for their own comfort: the volumes, reduced motion, full screen and the keys.
/// Kept in settings and read back at start. None of it reaches play: the volumes and the picture
/// are only heard and seen, and the keys are turned into the game's own before play reads them.
/// </summary>
public sealed class PlayerOptions
{
    public const int VolumeStep = 10;
    public const int DefaultVolume = 100;
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string ReducedMotionKey = "ReducedMotionYN";
    public const string FullScreenKey = "FullScreenYN";

    public int MusicVolume { get; private set; } = DefaultVolume;

    public int EffectsVolume { get; private set; } = DefaultVolume;

    public bool ReducedMotion { get; private set; }

    public bool FullScreen { get; private set; }

    public KeyBindings Keys { get; } = new();

    /// <summary>The running scene's player asked for reduced motion: no flashing, no shaken picture.</summary>
    public static bool SteadyPicture => GameRun.Current.Options is { ReducedMotion: true };

    /// <summary>Settings of their own for a scene that shows a recording: only how <paramref name="player"/> sees and hears, copied.</summary>
    public static MemorySettings SeenAs(ISettingsStore? player)
    {
        var seen = new MemorySettings();
        if (player is not null)
        {
            foreach (var key in new[] { "SoundYN", MusicVolumeKey, EffectsVolumeKey, ReducedMotionKey })
            {
                seen.SetString(key, player.GetString(key));
            }
        }
        return seen;
    }

    public void Load(ISettingsStore settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        MusicVolume = ReadVolume(settings, log, MusicVolumeKey);
        EffectsVolume = ReadVolume(settings, log, EffectsVolumeKey);
        ReducedMotion = ReadYes(settings, log, ReducedMotionKey);
        FullScreen = ReadYes(settings, log, FullScreenKey);
        Keys.Load(settings, log);
    }

    public void SetMusicVolume(ISettingsStore settings, int volume) => Write(settings, MusicVolumeKey, MusicVolume = Volume(volume));

    public void SetEffectsVolume(ISettingsStore settings, int volume) => Write(settings, EffectsVolumeKey, EffectsVolume = Volume(volume));

    public void SetReducedMotion(ISettingsStore settings, bool on)
    {
        ReducedMotion = on;
        settings.SetString(ReducedMotionKey, on ? "Y" : "N");
    }

    public void SetFullScreen(ISettingsStore settings, bool on)
    {
        FullScreen = on;
        settings.SetString(FullScreenKey, on ? "Y" : "N");
    }

    private static int Volume(int v) => Math.Clamp((int)Math.Round(v / (double)VolumeStep) * VolumeStep, 0, 100);

    private static void Write(ISettingsStore settings, string key, int volume) => settings.SetString(key, volume.ToString(CultureInfo.InvariantCulture));

    private static int ReadVolume(ISettingsStore settings, ILog log, string key)
    {
        var text = settings.GetString(key);
        if (text.Length == 0)
        {
            NotText(settings, log, key, DefaultVolume.ToString(CultureInfo.InvariantCulture));
            return DefaultVolume;
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v <= 100 && v % VolumeStep == 0)
        {
            return v;
        }
        log.Warn($"settings: {key} is \"{Shown(text)}\", not 0 to 100 in steps of {VolumeStep}; using {DefaultVolume}");
        return DefaultVolume;
    }

    private static bool ReadYes(ISettingsStore settings, ILog log, string key)
    {
        var text = settings.GetString(key);
        if (text.Length == 0)
        {
            NotText(settings, log, key, "N");
            return false;
        }
        if (text == "N")
        {
            return false;
        }
        if (text == "Y")
        {
            return true;
        }
        log.Warn($"settings: {key} is \"{Shown(text)}\", not Y or N; using N");
        return false;
    }

    /// <summary>A value kept as a number where the game writes text (a file edited by hand): said once, and the default taken.</summary>
    private static bool NotText(ISettingsStore settings, ILog log, string key, string fallback)
    {
        if (settings.GetInt(key) is var n && n != 0)
        {
            log.Warn($"settings: {key} is {n.ToString(CultureInfo.InvariantCulture)}, not a text; using {fallback}");
            return true;
        }
        return false;
    }

    /// <summary>A damaged file's text, short and with no control characters, for one line on the terminal.</summary>
    private static string Shown(string text) => string.Concat(text.Take(20).Select(c => char.IsControl(c) ? '?' : c));
}
