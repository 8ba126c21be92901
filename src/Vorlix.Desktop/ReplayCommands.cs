using System.Text.Json;
using System.Text.Json.Serialization;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// The launcher's recorded-game commands that need no window: <c>--verify FILE</c> simulates a
/// recording and prints one JSON line. Exit codes: 0 it reaches the recorded result, 4 it does
/// not (the line names the first second whose state differs), 1 the file cannot be read (a
/// one-line reason on stderr).
/// </summary>
public static class ReplayCommands
{
    public const int ExitMismatch = 4;
    public const int ExitUnreadable = 1;


    /// <summary>The games a run finished are on disk before the process ends: at most a second's wait.</summary>
    public static void AwaitKept(ReplayShelf shelf, ILog log)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        ArgumentNullException.ThrowIfNull(log);
        if (!shelf.Flush().Wait(TimeSpan.FromSeconds(1)))
        {
            log.Warn("the last recording was still being written as the game closed");
        }
    }

    /// <summary>Reads a recording to watch; null, with the reason on <paramref name="error"/>, when it is not one this build can play.</summary>
    public static Recording? ReadToWatch(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return Recording.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            error.WriteLine($"vorlix: cannot replay '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Shows <paramref name="recording"/> in the opened window until it is watched to the end and left.</summary>
    public static int Watch(Recording recording, DesktopHost host, ILog log, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(host);
        var run = ReplayRun.Create(recording, ReplayServices.Shown(host.Audio, host.Screen, log));
        ReplayBadge.Add(run.Scene);
        run.Prepare();
        TestProbe.Attach(env, run.Scene, host);
        return host.Run(run.Scene, new ReplayWatch(run, host.Application.Quit));
    }

    public static int Verify(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        VerifyReport report;
        try
        {
            report = ReplayVerifier.Verify(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            error.WriteLine($"vorlix: cannot verify '{path}': {e.Message}");
            return ExitUnreadable;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a forged or damaged file can get a game this far and then fail.
            error.WriteLine($"vorlix: cannot verify '{path}': the recording cannot be played ({e.GetType().Name}: {e.Message})");
            return ExitUnreadable;
        }
        output.WriteLine(JsonSerializer.Serialize(report, VerifyReportJson.Default.VerifyReport));
        return report.Matches ? 0 : ExitMismatch;
    }
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(VerifyReport))]
internal sealed partial class VerifyReportJson : JsonSerializerContext;
