using System.Runtime.InteropServices;

namespace Vorlix.Platform;

/// <summary>
/// The C heap under the managed one. glibc gives threads that allocate arenas of their own and
/// keeps what was freed there for a reuse that mostly never comes: the game's start-up makes and
/// frees native memory in bursts on many threads (the window, the software renderer's first
/// shaders, the sound device, the score service), and the score service's request threads do
/// when many recordings are read at once (Brotli's decoders allocate there). Linux with glibc
/// only; elsewhere, or without the calls, nothing happens.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private const int MappedFrom = 64 * 1024;

    /// <summary>Hands the arenas' free pages back to the system.</summary>
    public static void ReleaseFree() => Try(() => MallocTrim(0));

    /// <summary>At most two arenas for the threads made from now on (a long-running server, at its start).</summary>
    public static void FewArenas() => Try(() => Mallopt(ArenaMax, 2));

    /// <summary>
    /// Blocks of 64 kB and more (a Brotli decoder's window) mapped from the system for
    /// themselves and unmapped when freed, in every arena, rather than carved from an arena that
    /// keeps the pages once many threads have freed into it (a long-running server, at its start).
    /// </summary>
    public static void LargeBlocksMapped() => Try(() => Mallopt(MmapThreshold, MappedFrom));

    private static void Try(Func<int> call)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it keeps its own ways.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint keepBytes);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
