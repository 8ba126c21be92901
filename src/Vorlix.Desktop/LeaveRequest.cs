using System.Runtime.InteropServices;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>
/// SIGTERM (a session ending, `kill`), SIGINT and SIGHUP (the launching terminal closed) ask
/// politely at any time from the first line of Main: before there is a window the run ends with 0 at the next check, once the host exists it
/// closes the window as its close button would, through the game's exit sequence. Without this,
/// a signal while the window opens would end the process with 143 (129 for SIGHUP) under the
/// runtime's default, and the best of the session would be neither stored nor uploaded.
/// </summary>
internal sealed partial class LeaveRequest : IDisposable
{
    private readonly ManualResetEventSlim asked = new();
    private readonly PosixSignalRegistration term;
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration hangUp;
    private DesktopHost? host;

    private const int SigInt = 2;

    private LeaveRequest()
    {
        // A background job of a non-interactive shell starts with SIGINT ignored, and the runtime
        // leaves a signal ignored at start unanswered: the default comes back first, so that
        // `kill -INT` still leaves through the exit sequence wherever the game was started from.
        if (!OperatingSystem.IsWindows())
        {
            _ = Signal(SigInt, SigDefault);
        }
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
    }

    public static LeaveRequest Register() => new();

    public bool Asked => asked.IsSet;

    /// <summary>Waits up to <paramref name="timeout"/> for a request; true if one came.</summary>
    public bool Wait(TimeSpan timeout) => asked.Wait(timeout);

    /// <summary>From now on a request closes this host's window; one that came already does so at its first frame.</summary>
    public void Follow(DesktopHost target)
    {
        Volatile.Write(ref host, target);
        if (asked.IsSet)
        {
            target.RequestClose();
        }
    }

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
        hangUp.Dispose();
        asked.Dispose();
    }

    private static nint SigDefault => 0;

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signal, nint handler);

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        asked.Set();
        Volatile.Read(ref host)?.RequestClose();
    }
}
