using System.Runtime.InteropServices;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Hands the C heap's free pages back to the system. Start-up makes and frees native memory in
/// bursts on many threads (the window, the software renderer's first shaders, the sound device,
/// the score service), each thread with a malloc arena of its own, and glibc keeps what was freed
/// there for a reuse that mostly never comes. Linux with glibc only; elsewhere,
/// or without the call, nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint keepBytes);

    public static void ReleaseFree()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it keeps its own ways.
        }
    }
}
