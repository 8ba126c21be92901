using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vorlix.ScoreService.Tests;

/// <summary>The stand-alone host run as its own process, the way a second game would run it.</summary>
internal static partial class HostProcess
{
    public static Process Start(string[] args, string? workingDirectory = null, Dictionary<string, string>? environment = null)
    {
        var hostDll = Path.Combine(AppContext.BaseDirectory, "Vorlix.ScoreService.Host.dll");
        Assert.True(File.Exists(hostDll), $"{hostDll} is missing");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add(hostDll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    /// <summary>Starts serving on a free port; the host's one line of output names the address.</summary>
    public static Process StartServing(string database, out Uri address, params string[] more)
    {
        var process = Start(["--urls", "http://127.0.0.1:0", "--db", database, .. more]);
        var line = process.StandardOutput.ReadLine() ?? "";
        var match = AddressInLine().Match(line);
        if (!match.Success)
        {
            process.Kill();
            Assert.Fail($"host did not start: '{line}' {process.StandardError.ReadToEnd()}");
        }
        address = new Uri(match.Value);
        return process;
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/")]
    private static partial Regex AddressInLine();
}
