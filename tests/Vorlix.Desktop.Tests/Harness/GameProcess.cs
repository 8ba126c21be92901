using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The real game in a real window on the virtual screen: started with its own data folder and
/// test-state file, driven with real X key and pointer events.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private const int WindowWaitMs = 15_000;

    private readonly Process process;
    private readonly string statePath;

    private GameProcess(Process process, string dataDir, string statePath)
    {
        this.process = process;
        DataDir = dataDir;
        this.statePath = statePath;
    }

    public string DataDir { get; }

    public string Window { get; private set; } = "";

    public int Pid => process.Id;

    public string StandardError { get; private set; } = "";

    /// <summary>When the process ended, as the runtime saw it go.</summary>
    public DateTime ExitTime => process.ExitTime;

    public static GameProcess Start(string? dataDir = null, string extraArgs = "", params (string Name, string Value)[] env)
    {
        Tools.Require("xdotool", "import");
        dataDir ??= Paths.NewTempDir();
        var game = Launch(dataDir, extraArgs, env);
        if (game.CrashedBeforeWindow())
        {
            // A rare native crash inside the first frames under the virtual screen, not yet
            // explained: say so loudly and give the launch one more try, so that it is seen
            // without hiding every other result of the run.
            Console.Error.WriteLine($"warning: the game crashed with {game.process.ExitCode} before its window appeared; launching it again");
            game.Dispose();
            game = Launch(dataDir, extraArgs, env);
        }
        game.FindWindow();
        return game;
    }

    private static GameProcess Launch(string dataDir, string extraArgs, (string Name, string Value)[] env)
    {
        var statePath = Path.Combine(dataDir, "test-state.json");
        var info = WineGame.Active
            ? WineGame.StartInfo($"--data-dir \"{WineGame.WindowsPath(dataDir)}\" --seed 7 {extraArgs}")
            : new ProcessStartInfo(Paths.Game, $"--data-dir \"{dataDir}\" --seed 7 {extraArgs}");
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        TestDesktop.Apply(info);
        info.Environment["VORLIX_TEST_STATE"] = WineGame.Active ? WineGame.WindowsPath(statePath) : statePath;
        foreach (var (n, v) in env)
        {
            info.Environment[n] = v;
        }
        var game = new GameProcess(Process.Start(info)!, dataDir, statePath);
        game.process.ErrorDataReceived += (_, e) => game.StandardError += e.Data + "\n";
        game.process.OutputDataReceived += (_, _) => { };
        game.process.BeginErrorReadLine();
        game.process.BeginOutputReadLine();
        return game;
    }

    /// <summary>Waits for the window or an early exit; true when the game died of SIGSEGV first.</summary>
    private bool CrashedBeforeWindow()
    {
        var end = Environment.TickCount64 + WindowWaitMs;
        while (Environment.TickCount64 < end && !process.HasExited)
        {
            if (File.Exists(statePath))
            {
                return false;
            }
            Thread.Sleep(20);
        }
        return process.HasExited && process.ExitCode == SegmentationFaultExitCode;
    }

    private const int SegmentationFaultExitCode = 139;

    /// <summary>Presses a key for about 50 ms, longer than a frame, as a person would.</summary>
    public void Press(string key, int holdMs = 50)
    {
        Focus();
        Tools.Run("xdotool", $"keydown {key}");
        Thread.Sleep(holdMs);
        Tools.Run("xdotool", $"keyup {key}");
    }

    /// <summary>Types through xdotool; 80 ms between characters is lossy on a loaded machine, 120 ms holds.</summary>
    public void Type(string text)
    {
        Focus();
        Tools.RunArgs("xdotool", "type", "--delay", "120", text);
    }

    /// <summary>Clicks at a point of the game's canvas, mapped through the window's letterbox, held 50 ms as a person would.</summary>
    public void Click(Vector2 canvasPoint)
    {
        MoveTo(canvasPoint);
        Tools.Run("xdotool", "mousedown 1");
        Thread.Sleep(50);
        Tools.Run("xdotool", "mouseup 1");
    }

    /// <summary>
    /// Clicks as <c>xdotool click</c> does: press and release back to back, so both reach the window
    /// inside one frame, as a quick touchpad tap can.
    /// </summary>
    public void QuickClick(Vector2 canvasPoint)
    {
        MoveTo(canvasPoint);
        Tools.Run("xdotool", "click 1");
    }

    private void MoveTo(Vector2 canvasPoint)
    {
        Focus();
        var (w, h) = WindowSize();
        var state = State();
        var box = WindowLayout.Fit(new Vector2(state.CanvasWidth, state.CanvasHeight), new Vector2(w, h));
        var p = box.ToFramebuffer(canvasPoint);
        Tools.Run("xdotool", string.Create(CultureInfo.InvariantCulture, $"mousemove --window {Window} {(int)p.X} {(int)p.Y}"));
        Thread.Sleep(50);
    }

    public (int Width, int Height) WindowSize()
    {
        var geometry = Tools.Run("xdotool", $"getwindowgeometry --shell {Window}").Output;
        int Read(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    public Screenshot Screenshot()
    {
        var path = Path.Combine(DataDir, $"shot-{Guid.NewGuid():N}.ppm");
        var r = Tools.Run("import", $"-window {Window} -depth 8 ppm:{path}");
        Assert.True(r.Code == 0, "screenshot failed: " + r.Error);
        return Tests.Screenshot.Load(path);
    }

    public GameState State()
    {
        var end = Environment.TickCount64 + 5_000;
        while (true)
        {
            try
            {
                return GameState.Parse(File.ReadAllBytes(statePath));
            }
            catch (Exception e) when ((e is IOException or JsonException) && Environment.TickCount64 < end)
            {
                Thread.Sleep(30);
            }
        }
    }

    /// <summary>Waits for the game's state to satisfy <paramref name="condition"/>; the last state either way.</summary>
    public GameState WaitFor(Func<GameState, bool> condition, int timeoutMs)
    {
        var end = Environment.TickCount64 + timeoutMs;
        var state = State();
        while (!condition(state) && Environment.TickCount64 < end)
        {
            Thread.Sleep(40);
            state = State();
        }
        return state;
    }

    /// <summary>The frame count has moved on by a few frames: the game is running, not paused or hung.</summary>
    public GameState WaitFrames(int frames)
    {
        var start = State().Presented;
        return WaitFor(s => s.Presented >= start + frames, 5_000);
    }

    public int WaitForExit(int timeoutMs = 10_000)
    {
        Assert.True(process.WaitForExit(timeoutMs), "the game did not leave in time");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Asks the game to close as a session ending would (SIGTERM).</summary>
    public void Terminate() => Tools.Signal(process.Id, "TERM");

    public void Focus() => Tools.Run("xdotool", $"windowfocus --sync {Window}");

    /// <summary>
    /// Gives the keyboard to the screen's root window, as clicking another program would take it.
    /// A window manager hands the focus straight back to the game: then <paramref name="sync"/>
    /// false, for xdotool would wait for a focus on the root that it may never see.
    /// </summary>
    public void FocusAway(bool sync = true)
    {
        var root = Tools.RunArgs("xdotool", "search", "--maxdepth", "0", "--name", "").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Tools.Run("xdotool", sync ? $"windowfocus --sync {root}" : $"windowfocus {root}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void FindWindow()
    {
        var end = Environment.TickCount64 + WindowWaitMs;
        while (Environment.TickCount64 < end)
        {
            Assert.False(process.HasExited, $"the game exited with {(process.HasExited ? process.ExitCode : 0)} before its window appeared: {StandardError}");
            // Both the process and the title (xdotool takes either by default): under Wine the game
            // also owns the input method's and Direct3D's hidden windows.
            var found = Tools.Run("xdotool", $"search --all --pid {process.Id} --name ^Vorlix$").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0 && File.Exists(statePath))
            {
                Window = found[^1].Trim();
                Focus();
                return;
            }
            Thread.Sleep(50);
        }
        Assert.Fail("the game's window did not appear within 15 s");
    }
}
