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
        // Warnings of the start (a log line) may come before the address.
        var seen = new List<string>();
        Match match;
        do
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null || seen.Count > 20)
            {
                process.Kill();
                Assert.Fail($"host did not start: '{string.Join('\n', seen)}' {process.StandardError.ReadToEnd()}");
            }
            seen.Add(line);
            match = AddressInLine().Match(line);
        }
        while (!match.Success);
        StartLines = seen;
        address = new Uri(match.Value);
        return process;
    }

    /// <summary>What the last <see cref="StartServing"/> read from the output up to the address line.</summary>
    [ThreadStatic]
    public static List<string>? StartLines;

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/")]
    private static partial Regex AddressInLine();
}
