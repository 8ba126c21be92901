namespace Vorlix.ScoreService.Tests;

/// <summary>A mistyped command line must stop the host with code 2 before it touches any file.</summary>
public class HostCommandLineTests
{
    [Theory]
    [InlineData("--port", "5080")]
    [InlineData("scores.db")]
    [InlineData("--db")]
    [InlineData("--db", "--urls", "http://127.0.0.1:0")]
    [InlineData("--urls", "ftp://127.0.0.1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080;http://127.0.0.1:5081")]
    [InlineData("--urls=http://127.0.0.1:notaport")]
    public async Task Bad_arguments_exit_with_code_2_and_say_why(params string[] args)
    {
        using var folder = new TempFolder();
        using var process = HostProcess.Start(args, folder.Path);
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("Vorlix.ScoreService: ", error, StringComparison.Ordinal);
        Assert.Contains("usage:", error, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }
}
