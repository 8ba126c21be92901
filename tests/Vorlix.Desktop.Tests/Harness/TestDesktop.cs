using System.Diagnostics;
using System.Globalization;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The screen, sound server and folders that the window tests use, never the person's own: the
/// display named by VORLIX_TEST_DISPLAY (a screen set aside for tests, started there if nothing
/// answers), or else a virtual screen (Xvfb) these tests start on a free number and stop when they
/// end. DISPLAY and WAYLAND_DISPLAY of the session are never read. Sound goes to a PulseAudio null
/// sink in XDG_RUNTIME_DIR_TEST or in a private folder, never to the person's speakers. The tests
/// that use it run one at a time (see AssemblyInfo), so it is not locked.
/// </summary>
internal static class TestDesktop
{
    private const string ScreenSize = "1280x1024x24";
    private const int FirstFreeDisplay = 90;
    private static readonly List<Process> Started = [];
    private static string? display;
    private static string? runtimeDir;
    private static string? configDir;
    private static string? cacheDir;
    private static bool soundTried;

    /// <summary>The test screen, started on first use; null when it cannot be (no Xvfb).</summary>
    public static string? Display
    {
        get => display ??= OpenScreen();
    }

    public static string RuntimeDir
    {
        get => runtimeDir ??= Folder("XDG_RUNTIME_DIR_TEST", "runtime");
    }

    public static string ConfigDir
    {
        get => configDir ??= Folder("XDG_CONFIG_HOME_TEST", "config");
    }

    /// <summary>The games' cache folder (their kept art and sounds): the test run's own, shared by its games.</summary>
    public static string CacheDir
    {
        get => cacheDir ??= Folder("XDG_CACHE_HOME_TEST", "cache");
    }

    /// <summary>Points a process at the test screen, sound and folders instead of the session's.</summary>
    public static void Apply(ProcessStartInfo info)
    {
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("PULSE_SERVER");
        if (Display is { } d)
        {
            info.Environment["DISPLAY"] = d;
        }
        else
        {
            info.Environment.Remove("DISPLAY");
        }
        info.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        info.Environment["XDG_CONFIG_HOME"] = ConfigDir;
        info.Environment["XDG_CACHE_HOME"] = CacheDir;
    }

    /// <summary>A PulseAudio daemon with the null sink 'test_sink' in the test runtime folder; false when there is none.</summary>
    public static bool EnsureSound()
    {
        if (!soundTried)
        {
            soundTried = true;
            if (!Answers("pactl", "info"))
            {
                Launch("pulseaudio", "-D --exit-idle-time=-1 --system=false");
                Until(() => Answers("pactl", "info"));
                _ = Answers("pactl", "load-module module-null-sink sink_name=test_sink");
                _ = Answers("pactl", "set-default-sink test_sink");
            }
            // An idle sink is suspended after a few seconds and its monitor then records nothing:
            // a silent game would give a recording too short to judge.
            _ = Answers("pactl", "unload-module module-suspend-on-idle");
        }
        return Tools.Run("pactl", "list short sinks").Output.Contains("test_sink", StringComparison.Ordinal);
    }

    private static string? OpenScreen()
    {
        if (!Tools.Found("Xvfb") || !Tools.Found("xdotool"))
        {
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
        if (Environment.GetEnvironmentVariable("VORLIX_TEST_DISPLAY") is { Length: > 0 } asked)
        {
            return ScreenAnswers(asked) || StartScreen(asked) ? asked : null;
        }
        for (var n = FirstFreeDisplay; n < FirstFreeDisplay + 50; n++)
        {
            var name = ":" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}") && StartScreen(name))
            {
                return name;
            }
        }
        return null;
    }

    private static bool StartScreen(string name)
    {
        var n = name.TrimStart(':');
        // A screen that died leaves its lock and socket behind; Xvfb refuses to start over them.
        File.Delete($"/tmp/.X{n}-lock");
        File.Delete($"/tmp/.X11-unix/X{n}");
        var xvfb = Launch("Xvfb", $"{name} -screen 0 {ScreenSize} -nolisten tcp", name);
        if (Until(() => ScreenAnswers(name) || xvfb.HasExited) && ScreenAnswers(name))
        {
            return true;
        }
        return false;
    }

    private static bool ScreenAnswers(string name)
    {
        var info = new ProcessStartInfo("xdotool", "getdisplaygeometry");
        info.Environment["DISPLAY"] = name;
        return Tools.Run(info, 5_000).Code == 0;
    }

    private static bool Answers(string program, string args) => Tools.Found(program) && Tools.Run(program, args).Code == 0;

    private static Process Launch(string program, string args, string? screen = null)
    {
        var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        info.Environment["XDG_CONFIG_HOME"] = ConfigDir;
        if (screen is not null)
        {
            info.Environment["DISPLAY"] = screen;
        }
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Started.Add(p);
        return p;
    }

    /// <summary>Polls <paramref name="condition"/> every 100 ms for up to 10 s.</summary>
    public static bool Until(Func<bool> condition)
    {
        for (var i = 0; i < 100; i++)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private static string Folder(string variable, string name)
    {
        var dir = Environment.GetEnvironmentVariable(variable) is { Length: > 0 } given
            ? given
            : Path.Combine(Path.GetTempPath(), $"vorlix-tests-{Environment.ProcessId}-{name}");
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return dir;
    }

    /// <summary>Stops what these tests started: the screen, and a sound daemon started for a private folder.</summary>
    private static void StopAll()
    {
        var pidFile = Path.Combine(RuntimeDir, "pulse", "pid");
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR_TEST") is not { Length: > 0 } && File.Exists(pidFile)
            && int.TryParse(File.ReadAllText(pidFile).Trim(), CultureInfo.InvariantCulture, out var pulse))
        {
            try
            {
                Process.GetProcessById(pulse).Kill();
            }
            catch (ArgumentException)
            {
                // Already gone.
            }
        }
        foreach (var p in Started)
        {
            if (!p.HasExited)
            {
                // TERM, not KILL: Xvfb then removes its lock and socket.
                Tools.Signal(p.Id, "TERM");
            }
        }
        foreach (var (variable, dir) in new[] { ("XDG_RUNTIME_DIR_TEST", runtimeDir), ("XDG_CONFIG_HOME_TEST", configDir) })
        {
            if (dir is not null && Environment.GetEnvironmentVariable(variable) is not { Length: > 0 })
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                    // A daemon still closing its socket; the folder is in the temp folder anyway.
                }
            }
        }
    }
}
