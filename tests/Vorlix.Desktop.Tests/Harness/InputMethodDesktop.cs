using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The test screen as a player's desktop has it: a window manager (openbox) and an input method
/// (IBus with its Hangul engine) on a session bus of its own, started for one test class and
/// stopped after it, so the other window tests keep their bare screen. The game started with
/// <see cref="GameEnvironment"/> types through IBus as a Korean player's does.
/// </summary>
public sealed partial class InputMethodDesktop : IDisposable
{
    private static readonly string[] Programs = ["openbox", "dbus-daemon", "ibus-daemon", "ibus"];

    private readonly List<Process> started = [];
    private readonly string home = Paths.NewTempDir();
    private string bus = "";
    private bool ibusRuns;
    private bool stopped;

    /// <summary>Why the desktop could not be set up; null once it runs.</summary>
    public string? Missing { get; private set; }

    public InputMethodDesktop()
    {
        if (Programs.FirstOrDefault(p => !Tools.Found(p)) is { } absent)
        {
            Missing = $"'{absent}' is not installed (.ci/setup-desktop installs ibus, ibus-hangul, openbox and dbus-x11)";
            return;
        }
        if (TestDesktop.Display is null)
        {
            Missing = "no virtual screen for the window tests: Xvfb is not installed or did not start";
            return;
        }
        // A test run that ends without disposing its fixtures still takes these down with it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        try
        {
            Start();
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            Missing = e.Message;
        }
    }

    /// <summary>
    /// What the game needs to find the input method, as a session sets it. SDL reaches it through
    /// XIM (ibus-x11, hence --xim), which XMODIFIERS names.
    /// </summary>
    public (string Name, string Value)[] GameEnvironment =>
    [
        ("DBUS_SESSION_BUS_ADDRESS", bus),
        ("SDL_IM_MODULE", "ibus"),
        ("XMODIFIERS", "@im=ibus"),
        ("GTK_IM_MODULE", "ibus"),
    ];

    /// <summary>Skips (on CI: fails) the test when the desktop is not there, saying why.</summary>
    public void Require()
    {
        Tools.Require("xdotool", "import");
        if (Missing is null)
        {
            return;
        }
        if (Tools.OnCi)
        {
            Assert.Fail(Missing);
        }
        Skip.If(true, Missing);
    }

    private void Start()
    {
        var dbus = Launch("dbus-daemon", $"--session --nofork --print-address=1 --address=unix:path={Path.Combine(home, "bus")}", readAddress: true);
        bus = dbus.StandardOutput.ReadLine()?.Trim() ?? "";
        if (bus.Length == 0)
        {
            throw new InvalidOperationException("the private session bus did not start");
        }
        Launch("openbox", "");
        Launch("ibus-daemon", "--xim --replace --panel=disable");
        // The daemon answers once its bus is up; the Hangul engine is chosen for every window.
        if (!TestDesktop.Until(() => Ibus("address") is { Code: 0 } a && a.Output.Trim().Length > 0))
        {
            throw new TimeoutException("ibus-daemon did not come up within 10 s");
        }
        ibusRuns = true;
        if (!TestDesktop.Until(() => Ibus("engine hangul").Code == 0 && Ibus("engine").Output.Trim() == "hangul"))
        {
            throw new InvalidOperationException("IBus could not switch to its Hangul engine (is ibus-hangul installed?)");
        }
        if (!TestDesktop.Until(WindowManagerRuns))
        {
            throw new TimeoutException("openbox did not take the screen within 10 s");
        }
    }

    /// <summary>A window manager holds the screen's WM_S0 selection while it runs.</summary>
    private static bool WindowManagerRuns()
    {
        var display = XOpenDisplay(TestDesktop.Display);
        if (display == 0)
        {
            return false;
        }
        try
        {
            return XGetSelectionOwner(display, XInternAtom(display, "WM_S0", false)) != 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private (int Code, string Output, string Error) Ibus(string args)
    {
        var info = new ProcessStartInfo("ibus", args);
        Prepare(info);
        return Tools.Run(info, 10_000);
    }

    private Process Launch(string program, string args, bool readAddress = false)
    {
        var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        Prepare(info);
        var p = Process.Start(info)!;
        if (!readAddress)
        {
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        started.Add(p);
        return p;
    }

    /// <summary>The test screen, and a home, config and bus of this desktop's own.</summary>
    private void Prepare(ProcessStartInfo info)
    {
        TestDesktop.Apply(info);
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
        if (bus.Length > 0)
        {
            info.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        }
    }

    public void Dispose()
    {
        if (stopped)
        {
            return;
        }
        stopped = true;
        // IBus first, asked to leave with its engines; then the window manager and the bus.
        if (ibusRuns)
        {
            _ = Ibus("exit");
            started[2].WaitForExit(2_000);
        }
        for (var i = started.Count - 1; i >= 0; i--)
        {
            var p = started[i];
            if (!p.HasExited)
            {
                Tools.Signal(p.Id, "TERM");
                if (!p.WaitForExit(3_000))
                {
                    p.Kill(entireProcessTree: true);
                }
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
            // A daemon still closing its socket; the folder is in the temp folder anyway.
        }
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial nint XGetSelectionOwner(nint display, nint selection);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
