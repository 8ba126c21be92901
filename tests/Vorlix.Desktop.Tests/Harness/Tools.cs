using System.Diagnostics;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Outside programs the window tests drive, always pointed at the test screen and sound server
/// (<see cref="TestDesktop"/>). On CI a missing one fails the test, since a skipped desktop test
/// would hide a broken machine set-up; on a developer's machine it skips.
/// </summary>
internal static class Tools
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static void Require(params string[] programs)
    {
        foreach (var p in programs)
        {
            Demand(Found(p), $"'{p}' is not installed (.ci/setup-desktop installs it)");
        }
        if (programs.Contains("xdotool"))
        {
            Demand(TestDesktop.Display is not null, "no virtual screen for the window tests: Xvfb is not installed or did not start (.ci/setup-desktop installs it)");
        }
        if (programs.Contains("parec"))
        {
            Demand(TestDesktop.EnsureSound(), "no PulseAudio null sink 'test_sink' for the sound tests (.ci/setup-desktop installs PulseAudio)");
        }
    }

    public static (int Code, string Output, string Error) Run(string program, string args, int timeoutMs = 10_000)
    {
        var info = new ProcessStartInfo(program, args);
        TestDesktop.Apply(info);
        return Run(info, timeoutMs);
    }

    /// <summary>Sends a POSIX signal (TERM, INT) to a process.</summary>
    public static void Signal(int pid, string signal) => Run(new ProcessStartInfo("kill", $"-{signal} {pid}"), 5_000);

    /// <summary>Runs with arguments passed as they are, without any quoting.</summary>
    public static (int Code, string Output, string Error) RunArgs(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program);
        TestDesktop.Apply(info);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Run(info, 30_000);
    }

    /// <summary>Runs with the environment <paramref name="info"/> carries, as it is.</summary>
    public static (int Code, string Output, string Error) Run(ProcessStartInfo info, int timeoutMs)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var program = info.FileName;
        var args = string.Join(' ', info.ArgumentList) + info.Arguments;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {args} did not finish in {timeoutMs} ms");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    private static void Demand(bool ok, string reason)
    {
        if (ok)
        {
            return;
        }
        if (OnCi)
        {
            Assert.Fail(reason);
        }
        Skip.If(true, reason);
    }

    public static bool Found(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));
}
