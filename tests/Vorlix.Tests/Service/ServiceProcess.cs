/*
 * Launches the built service host with dotnet, learns its address from the first line it prints,
 * and kills it on Dispose. Start returns only once that line has arrived, so callers can use
 * Address at once.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Vorlix.Tests;

/// <summary>
/// The stand-alone score service run as its own process, as a shared board would run: the game
/// tests then need neither its web server nor its database in their own process.
/// </summary>
internal sealed partial class ServiceProcess : IDisposable
{
    private readonly Process process;

    private ServiceProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string Address { get; }

    public static ServiceProcess Start(string databasePath, params string[] extra)
    {
        // Prefers the dotnet executable named by the environment, else the one found on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets parallel services each get a free port, which is why the address must be
        // read back.
        foreach (var arg in new[] { HostDll, "--urls", "http://127.0.0.1:0", "--db", databasePath }.Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadLine() ?? "";
        var match = AddressInLine().Match(line);
        if (!match.Success)
        {
            // Killed before reading the error stream, since ReadToEnd returns only when that
            // stream closes.
            process.Kill();
            Assert.Fail($"the score service did not start: '{line}' {process.StandardError.ReadToEnd()}");
        }
        return new ServiceProcess(process, match.Value);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait, and callers may delete the database right after Dispose.
            process.WaitForExit();
        }
        process.Dispose();
    }

    private static string HostDll
    {
        get
        {
            // Uses the tests' own build configuration, so a Release test run starts the Release
            // host.
            var config = typeof(ServiceProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test output folder to the one that holds the solution.
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorlix.slnx")))
            {
                dir = dir.Parent;
            }
            Assert.NotNull(dir);
            var path = Path.Combine(dir.FullName, "src", "Vorlix.ScoreService.Host", "bin", config, "net10.0", "Vorlix.ScoreService.Host.dll");
            Assert.True(File.Exists(path), $"the score service is not built at {path}");
            return path;
        }
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex AddressInLine();
}
