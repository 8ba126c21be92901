using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Two games on one machine each host a server on its own port over the same file. The second
/// server here is a separate process, as it would be, so SQLite's file locking is what's tested.
/// </summary>
public partial class SharedDatabaseTests
{
    [Fact]
    public async Task Saves_through_two_processes_on_one_file_are_all_counted()
    {
        using var folder = new TempFolder();
        var databasePath = Path.Combine(folder.Path, "scores.db");
        var users = Enumerable.Range(0, 10).Select(i => $"공유{i}").ToArray();
        var load = new SaveLoad();

        await using var inProcess = await TestService.StartAsync(databasePath);
        using var other = StartHostProcess(databasePath, out var otherAddress);
        try
        {
            using var otherClient = new HttpClient { BaseAddress = otherAddress };
            await load.RunAsync(users, savesEach: 100, [inProcess.Http, otherClient], parallel: 32);

            await ConcurrencyTests.AssertMatchesAsync(inProcess, users, load);
            foreach (var user in users)
            {
                Assert.Equal(await inProcess.ListAsync(user), await otherClient.GetStringAsync(GameUrls.List(user)));
            }
        }
        finally
        {
            other.Kill();
            await other.WaitForExitAsync();
        }
    }

    /// <summary>The stand-alone host on a free port; its one line of output names the address.</summary>
    private static Process StartHostProcess(string databasePath, out Uri address)
    {
        var hostDll = Path.Combine(AppContext.BaseDirectory, "Vorlix.ScoreService.dll");
        Assert.True(File.Exists(hostDll), $"{hostDll} is missing");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { hostDll, "--urls", "http://127.0.0.1:0", "--db", databasePath })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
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
