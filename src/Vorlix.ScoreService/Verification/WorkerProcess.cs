using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Vorlix.ScoreService;

/// <summary>
/// One verifier worker process, driven by one verifier thread: started on first use and again
/// whenever the last one died, hung past its deadline or grew past its memory. Made from a
/// verifier thread already at the lowest priority, the process and every thread in it start there
/// (Linux gives a child its parent thread's nice); elsewhere its priority class is lowered.
/// </summary>
internal sealed class WorkerProcess(VerifierWorkerOptions options) : IDisposable
{
    private readonly Lock _lock = new();
    private Process? _process;
    private bool _disposed;

    /// <summary>The running worker's process id, for tests and the log; null when none runs.</summary>
    public int? Id
    {
        get
        {
            lock (_lock)
            {
                return _process is { HasExited: false } p ? p.Id : null;
            }
        }
    }

    public void EnsureStarted() => _ = Running();

    /// <exception cref="VerifierFailedException">no verdict came: the worker did not start, died, hung or answered nonsense</exception>
    public (ReplayVerdict Verdict, TimeSpan Cost) Verify(ReadOnlyMemory<byte> recording, TimeSpan budget)
    {
        var process = Running();
        using var watch = new Watchdog(process, budget + options.Grace, budget + options.Stall);
        try
        {
            WorkerFrames.Write(process.StandardInput.BaseStream, WorkerFrames.Request(budget, recording.Span));
            var answer = WorkerFrames.Read(process.StandardOutput.BaseStream)
                ?? throw new VerifierFailedException(watch.Fired ? Hung : "the worker ended without a verdict");
            var result = WorkerFrames.ReadAnswer(answer);
            if (TooBig(process))
            {
                Replace(process);
            }
            return result;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
        {
            Replace(process);
            throw new VerifierFailedException(watch.Fired ? Hung : $"the worker died: {e.Message}", e);
        }
        catch (VerifierFailedException)
        {
            Replace(process);
            throw;
        }
    }

    public const string Hung = "the worker hung and was killed";

    private const int Gen0Budget = 2 << 20;

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            if (_process is { } p)
            {
                Stop(p);
                _process = null;
            }
        }
    }

    private Process Running()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_process is { HasExited: false } running)
            {
                return running;
            }
            _process?.Dispose();
            _process = null;
            var started = Start();
            AwaitReady(started);
            _process = started;
            return started;
        }
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(options.Command[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        foreach (var argument in options.Command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }
        // A heap of its own, capped, and a small one: no server collector's threads per core, and a
        // first generation of 2 MB rather than the collector's few cache sizes' worth, which every
        // worker would fill with a game's garbage before collecting (seven of them at once in a flood).
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_GCHeapHardLimit"] = options.Memory.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_GCgen0size"] = Gen0Budget.ToString("x", CultureInfo.InvariantCulture);
        try
        {
            var process = Process.Start(start) ?? throw new VerifierFailedException($"the worker '{options.Command[0]}' did not start");
            if (!OperatingSystem.IsLinux())
            {
                TryLower(process);
            }
            return process;
        }
        catch (Win32Exception e)
        {
            throw new VerifierFailedException($"the worker '{options.Command[0]}' did not start: {e.Message}", e);
        }
    }

    /// <summary>Waits for the worker's first frame, which says it has warmed up.</summary>
    private void AwaitReady(Process process)
    {
        using var kill = new CancellationTokenSource(options.StartUp);
        using var _ = kill.Token.Register(() => Kill(process));
        try
        {
            if (WorkerFrames.Read(process.StandardOutput.BaseStream) is not { Length: 0 })
            {
                throw new VerifierFailedException($"the worker '{options.Command[0]}' did not start: it said something other than that it is ready");
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Stop(process);
            throw new VerifierFailedException($"the worker '{options.Command[0]}' did not start: {e.Message}", e);
        }
        catch (VerifierFailedException)
        {
            Stop(process);
            throw;
        }
    }

    private static void TryLower(Process process)
    {
        try
        {
            process.PriorityClass = ProcessPriorityClass.Idle;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            // Left at its priority: it still has a heap of its own.
        }
    }

    private bool TooBig(Process process)
    {
        try
        {
            process.Refresh();
            return process.WorkingSet64 > options.Memory;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    private void Replace(Process process)
    {
        lock (_lock)
        {
            Stop(process);
            if (ReferenceEquals(_process, process))
            {
                _process = null;
            }
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own just now.
        }
    }

    /// <summary>
    /// Kills the worker once it has spent more processor time on the recording than it may, or,
    /// answering nothing, more wall time.
    /// </summary>
    private sealed class Watchdog : IDisposable
    {
        private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(250);
        private readonly Process _process;
        private readonly TimeSpan _cpu;
        private readonly TimeSpan _wall;
        private readonly TimeSpan _cpuAtStart;
        private readonly long _start = TimeProvider.System.GetTimestamp();
        private readonly Timer _timer;
        private int _fired;

        public Watchdog(Process process, TimeSpan cpu, TimeSpan wall)
        {
            (_process, _cpu, _wall) = (process, cpu, wall);
            _cpuAtStart = CpuOf(process);
            _timer = new Timer(_ => Check(), null, Every, Every);
        }

        public bool Fired => Volatile.Read(ref _fired) != 0;

        public void Dispose() => _timer.Dispose();

        private void Check()
        {
            if (Fired)
            {
                return;
            }
            if (CpuOf(_process) - _cpuAtStart > _cpu || TimeProvider.System.GetElapsedTime(_start) > _wall)
            {
                Volatile.Write(ref _fired, 1);
                Kill(_process);
            }
        }

        private static TimeSpan CpuOf(Process process)
        {
            try
            {
                process.Refresh();
                return process.TotalProcessorTime;
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
            {
                return TimeSpan.Zero;
            }
        }
    }

    private static void Stop(Process process)
    {
        Kill(process);
        // Killed at once: a worker holds nothing worth a clean end. Reaped so no zombie stays.
        _ = process.WaitForExit(TimeSpan.FromSeconds(1));
        process.Dispose();
    }
}
