using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

/// <summary>A display that is named but cannot be opened ends the run with 1 and the reason, never a crash.</summary>
public class DisplayTests
{
    [SkippableTheory]
    // DISPLAY, WAYLAND_DISPLAY: nothing listens on a display number no lock claims, a name that is no
    // display at all, a Wayland socket that is not there.
    [InlineData(":vorlix-unused", null)]
    [InlineData("garbage", null)]
    [InlineData(null, "wayland-vorlix-nobody")]
    public void An_unreachable_display_is_exit_1_with_a_vorlix_line(string? display, string? wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are named by DISPLAY and WAYLAND_DISPLAY on Linux");
        var dir = Paths.NewTempDir();
        var info = new ProcessStartInfo(Paths.Game, $"--data-dir \"{dir}\"") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        // A private runtime folder: a Wayland name is looked up there, and holds nothing.
        info.Environment["XDG_RUNTIME_DIR"] = Paths.NewTempDir();
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display == ":vorlix-unused" ? UnusedDisplay() : display;
        }
        if (wayland is not null)
        {
            info.Environment["WAYLAND_DISPLAY"] = wayland;
        }
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), "the game did not exit");
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {error.Result}");
        Assert.Contains(error.Result.Split('\n'), l => l.StartsWith("vorlix: the window could not be opened: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(dir, "crash.log")), "no crash log for a display that is not there");
    }

    private static string UnusedDisplay()
    {
        for (var n = 190; n < 250; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("no free display number");
    }
}
