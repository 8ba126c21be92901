using System.Runtime.InteropServices;

namespace Vorlix.ScoreService;

/// <summary>
/// The C library's heap under the managed one (Brotli's decoders and SQLite allocate there). With
/// glibc each thread that allocates may get an arena of its own, kept at its peak once freed:
/// a flood read on many request threads at once left the process a third above its idle size
/// for good. Linux with glibc only; elsewhere nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;

    /// <summary>At most two arenas for the threads made from now on (the service's own executable, at start).</summary>
    public static void FewArenas() => Try(() => mallopt(ArenaMax, 2));

    /// <summary>Gives the freed tops of the arenas back to the system.</summary>
    public static void Trim() => Try(() => malloc_trim(0));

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
        catch (EntryPointNotFoundException)
        {
            // A C library without them (musl): it keeps no per-thread arenas to trim.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
