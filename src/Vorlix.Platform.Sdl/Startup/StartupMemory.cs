namespace Vorlix.Platform.Sdl;

/// <summary>
/// Hands back what a part of start-up left behind: the pages of the game's own files it mapped in
/// (see <see cref="FolderPages"/>), the managed heap's free space and the C heap's (see
/// <see cref="NativeHeap"/>). Run on a worker: the collection is blocking but the window's thread
/// waits in native code most of a frame.
/// </summary>
public static class StartupMemory
{
    public static void Release()
    {
        // First: reading the mappings leaves text behind (a megabyte), for the collection to take.
        _ = FolderPages.Release(AppContext.BaseDirectory);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReleaseFree();
    }
}
