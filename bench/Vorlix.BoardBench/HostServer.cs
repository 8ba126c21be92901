using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vorlix.ScoreService.Boards.Bench;

/// <summary>The stand-alone host serving the seeded database in a process of its own, limits off, no request lines.</summary>
internal sealed partial class HostServer(Process process) : IAsyncDisposable
{
    public static async Task<(IAsyncDisposable Server, Uri Address)> StartAsync(string target)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Vorlix.ScoreService.Host.dll"), "--urls", "http://127.0.0.1:0", "--db", target, "--writes-per-second", "0", "--log-level", "Warning", "--bench-constant" })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // The host names its address in a line of its own once it listens.
        for (var seen = 0; seen < 20; seen++)
        {
            if (await process.StandardOutput.ReadLineAsync() is not { } line)
            {
                break;
            }
            if (AddressInLine().Match(line) is { Success: true } found)
            {
                return (new HostServer(process), new Uri(found.Value));
            }
        }
        process.Kill();
        throw new InvalidOperationException("the host did not start");
    }

    public async ValueTask DisposeAsync()
    {
        process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/")]
    private static partial Regex AddressInLine();
}
