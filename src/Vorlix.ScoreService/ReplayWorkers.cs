using System.ComponentModel;
using System.Diagnostics;
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games in worker processes, for hosts that cannot load the game again in a
/// context of its own (a natively compiled one has no assembly files): each recording is written
/// to a temporary file and handed to <c>COMMAND... --verify FILE</c> (the game's own command),
/// whose exit code and JSON line are the verdict. At most one worker per core runs; more are
/// told at once that all are busy. A worker still running at the deadline is killed with its
/// children, and the recording is not verified, as it is not when simulating it here takes that long.
/// </summary>
public sealed class ReplayWorkers : IReplayVerifiers
{
    private static readonly TimeSpan Reaping = TimeSpan.FromSeconds(1);

    private readonly string[] command;
    private readonly int capacity;
    private int running;

    /// <param name="command">An executable and its leading arguments, e.g. <c>["/opt/vorlix/Vorlix"]</c> or <c>["dotnet", "Vorlix.dll"]</c>.</param>
    /// <param name="capacity">Workers at once.</param>
    public ReplayWorkers(IReadOnlyList<string> command, int capacity)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentOutOfRangeException.ThrowIfZero(command.Count);
        this.command = [.. command];
        this.capacity = Math.Max(1, capacity);
    }

    public async Task<ReplayVerdict?> TryVerifyAsync(byte[] file)
    {
        if (Interlocked.Increment(ref running) > capacity)
        {
            Interlocked.Decrement(ref running);
            return null;
        }
        try
        {
            return await VerifyAsync(file).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private async Task<ReplayVerdict> VerifyAsync(byte[] file)
    {
        // Read here as well: an unreadable body needs no process, and only the file says whether two played.
        bool twoPlayers;
        try
        {
            twoPlayers = Recording.Decode(file).State.Dual;
        }
        catch (ReplayFormatException e)
        {
            return new ReplayVerdict(ReplayOutcome.Unreadable, 0, false, e.Message);
        }
        var path = Path.Combine(Path.GetTempPath(), $"vorlix-verify-{Guid.NewGuid():N}{ReplayShelf.Extension}");
        try
        {
            await WriteAsync(path, file).ConfigureAwait(false);
            return await RunAsync(path) is { } ended
                ? WorkerAnswer.Read(ended.Code, ended.Output, ended.Error, path, twoPlayers)
                : new ReplayVerdict(ReplayOutcome.Differs, 0, twoPlayers, WorkerAnswer.TooSlow);
        }
        finally
        {
            Remove(path);
        }
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A worker killed a moment ago may still hold it (Windows); the system's temp cleaning gets it.
        }
    }

    private static async Task WriteAsync(string path, byte[] file)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            var stream = new FileStream(path, options);
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(file).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VerifierFailedException($"the recording could not be handed to a worker: {e.Message}", e);
        }
    }

    /// <summary>How the worker ended; null when it was still running at the deadline (and is killed).</summary>
    private async Task<(int Code, string Output, string Error)?> RunAsync(string path)
    {
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Skip(1).Append("--verify").Append(path))
        {
            start.ArgumentList.Add(argument);
        }
        using var deadline = new CancellationTokenSource(IReplayVerifiers.Deadline);
        using var process = Start(start);
        // A worker has nothing to read: its input is closed, so it never waits on the service's.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync(deadline.Token);
        var error = process.StandardError.ReadToEndAsync(deadline.Token);
        try
        {
            await process.WaitForExitAsync(deadline.Token).ConfigureAwait(false);
            return (process.ExitCode, await output.ConfigureAwait(false), await error.ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            await KillAsync(process).ConfigureAwait(false);
            return null;
        }
    }

    private Process Start(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new VerifierFailedException($"the worker '{command[0]}' did not start");
        }
        catch (Win32Exception e)
        {
            throw new VerifierFailedException($"the worker '{command[0]}' did not start: {e.Message}", e);
        }
    }

    private static async Task KillAsync(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own just now.
        }
        using var reaping = new CancellationTokenSource(Reaping);
        try
        {
            await process.WaitForExitAsync(reaping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Killed but not yet gone (a stuck disk); the system reaps it, the service moves on.
        }
    }
}
