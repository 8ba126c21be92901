using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// What makes verifying games a background job beside the readers: by default half as many
/// verifier threads as cores, each at the lowest scheduling priority the system gives without
/// privileges (on Linux nice 19, which a request thread preempts at once), and the processor
/// time each verification took noted against its recording, for the client's allowance.
/// </summary>
internal static partial class VerifierThreads
{
    private const int PrioProcess = 0;
    private const int LowestNice = 19;

    private static readonly ConditionalWeakTable<ReplayClaim, StrongBox<TimeSpan>> Costs = new();

    // A thread starts at the priority of the thread that made it: the collector's background
    // thread, made at the first background collection, must not be made by a lowered verifier, or
    // every request would wait on a collection at the lowest priority.
    private static readonly Lazy<bool> CollectorStarted = new(() =>
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        return true;
    });

    [ThreadStatic]
    private static bool lowered;

    /// <summary>
    /// Half the cores, at least one. Half stay for the requests whatever priority the system
    /// gives, and the verifiers share the process's heap: every collection their allocations
    /// cause stops the request threads too, so fewer verifiers mean fewer and shorter stops.
    /// </summary>
    public static int DefaultCount(int cores) => Math.Max(1, cores / 2);

    /// <summary>The judge as a verifier thread runs it: at low priority, its processor time noted.</summary>
    public static Func<ReplayClaim, ReplayVerdict> Wrap(Func<ReplayClaim, ReplayVerdict> judge) => claim =>
    {
        LowerCurrentThread();
        var clock = ThreadCpuTime.StartClock();
        try
        {
            return judge(claim);
        }
        finally
        {
            Costs.AddOrUpdate(claim, new StrongBox<TimeSpan>(clock()));
        }
    };

    /// <summary>The processor time the verification of this very claim took (zero before it is done).</summary>
    public static TimeSpan CostOf(ReplayClaim claim) => Costs.TryGetValue(claim, out var cost) ? cost.Value : TimeSpan.Zero;

    /// <summary>Lowers the calling thread's priority once; a system that refuses leaves it as it was.</summary>
    public static void LowerCurrentThread()
    {
        if (lowered)
        {
            return;
        }
        lowered = true;
        _ = CollectorStarted.Value;
        if (OperatingSystem.IsLinux())
        {
            // A thread is a task of its own to Linux's scheduler: its id sets its nice alone.
            _ = setpriority(PrioProcess, gettid(), LowestNice);
        }
        else
        {
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
        }
    }

    /// <summary>The calling thread's nice on Linux, for tests; null elsewhere.</summary>
    public static int? CurrentNice() => OperatingSystem.IsLinux() ? getpriority(PrioProcess, gettid()) : null;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getpriority(int which, int who);

    [LibraryImport("libc")]
    private static partial int gettid();
}
