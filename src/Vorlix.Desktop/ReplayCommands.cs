using System.Text.Json;
using System.Text.Json.Serialization;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// The launcher's recorded-game commands that need no window: <c>--verify FILE</c> simulates a
/// recording and prints its verdict as one JSON line; the exit code is the verdict's
/// (<see cref="ReplayVerdict.ExitCode"/>): 0 it reaches the recorded result, 4 it does not (the
/// line names the first second whose state differs), 1 the file cannot be read (a one-line
/// reason on stderr instead of the line). Whatever the file's text holds is printed with its
/// control characters as escapes (<see cref="VisibleText"/>).
/// </summary>
public static class ReplayCommands
{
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
        if (NamedFile.Read(path, out var unread) is not { } file)
        {
            error.WriteLine($"vorlix: cannot replay '{VisibleText.Of(path)}': {unread}");
            return null;
        }
        var claim = ReplayClaim.Read(file);
        if (claim.Recording is null)
        {
            error.WriteLine($"vorlix: cannot replay '{VisibleText.Of(path)}': {VisibleText.Of(claim.Said.Problem ?? "")}");
        }
        return claim.Recording;
    }

    /// <summary>Shows <paramref name="recording"/> in the opened window until it is watched to the end and left, seen and heard as <paramref name="player"/>'s options say.</summary>
    public static int Watch(Recording recording, DesktopHost host, ILog log, Func<string, string?> env, ISettingsStore? player = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var run = ReplayRun.Create(recording, ReplayServices.Shown(host.Audio, host.Screen, log, player));
        var badge = ReplayBadge.Add(run.Scene);
        run.Prepare();
        TestProbe.Attach(env, run.Scene, host);
        return host.Run(run.Scene, new ReplayWatch(run, badge, "Escape leaves", host.Application.Quit));
    }

    public static int Verify(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (NamedFile.Read(path, out var unread) is not { } file)
        {
            error.WriteLine($"vorlix: cannot verify '{VisibleText.Of(path)}': {unread}");
            return ReplayVerdict.ExitUnreadable;
        }
        var verdict = ReplayVerifier.Verify(file);
        if (verdict.Outcome == ReplayOutcome.Unreadable)
        {
            error.WriteLine($"vorlix: cannot verify '{VisibleText.Of(path)}': {VisibleText.Of(verdict.Problem ?? "")}");
        }
        else
        {
            // JSON escapes C0 controls itself; the relaxed encoder leaves DEL and C1 as they are.
            output.WriteLine(VisibleText.Of(JsonSerializer.Serialize(verdict, ReplayVerdictJson.Plain.ReplayVerdict)));
        }
        return verdict.ExitCode;
    }
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReplayVerdict))]
internal sealed partial class ReplayVerdictJson : JsonSerializerContext
{
    /// <summary>
    /// Escapes only what JSON needs: the line is read in a terminal or by a program, never put in a
    /// page, and a reason's apostrophe should read as one rather than as \u0027.
    /// </summary>
    public static ReplayVerdictJson Plain { get; } = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
