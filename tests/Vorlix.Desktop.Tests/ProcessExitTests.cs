using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

/// <summary>Runs of the built game that end before or without a window.</summary>
public class ProcessExitTests
{
    private static (int Code, string Error, string Output) RunGame(string args, bool withDisplay)
    {
        var info = new ProcessStartInfo(Paths.Game, args) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (!withDisplay)
        {
            // The child's environment begins as a copy of the test's own, so a display set there
            // would be inherited unless it is removed.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(info)!;
        // Both pipes are drained while the game runs; a full one would block the game's next
        // write, and the wait below would run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(15_000), "the game did not exit");
        return (p.ExitCode, error.Result, output.Result);
    }

    [SkippableFact]
    public void Without_a_display_it_says_so_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are named by DISPLAY on Linux");
        var dir = Paths.NewTempDir();
        var (code, error, _) = RunGame($"--data-dir {dir}", withDisplay: false);
        Assert.Equal(1, code);
        Assert.Contains("no display: set DISPLAY or run under a virtual screen", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A background job of a non-interactive shell (or a test run started as one) starts with
    /// SIGINT ignored; the game answers it all the same.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("INT", true)]
    public void A_signal_before_the_window_opens_ends_the_run_with_0(string signal, bool ignoredAtStart)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals");
        var dir = Paths.NewTempDir();
        var info = ignoredAtStart
            ? new ProcessStartInfo("sh", ["-c", "trap '' INT; exec \"$0\" \"$@\"", Paths.Game, "--data-dir", dir])
            : new ProcessStartInfo(Paths.Game, ["--data-dir", dir]);
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        // Far longer than the test waits: only the signal can end the hold in time.
        info.Environment["VORLIX_TEST_HOLD_BEFORE_WINDOW_MS"] = "30000";
        // The hold comes after the display check and before any window: a display name that nothing
        // serves passes the check, needs no screen, and would fail loudly if a window were opened.
        info.Environment["DISPLAY"] = ":vorlix-no-screen";
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info)!;
        try
        {
            _ = p.StandardOutput.ReadToEndAsync();
            var line = p.StandardError.ReadLineAsync();
            Assert.True(line.Wait(15_000), "the game never reached the point before its window");
            Assert.Equal("vorlix: holding before the window", line.Result);
            Tools.Signal(p.Id, signal);
            Assert.True(p.WaitForExit(10_000), "the signal did not end the run");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
    }

    [Fact]
    public void An_unknown_option_exits_2_and_names_it()
    {
        // The run has no display either, so on Linux code 2 instead of 1 shows that options are
        // checked before the display.
        var (code, error, _) = RunGame("--warp-speed", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("--warp-speed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, _, output) = RunGame("--help", withDisplay: false);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--score-service", "--data-dir", "--seed", "--demo" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }
}
