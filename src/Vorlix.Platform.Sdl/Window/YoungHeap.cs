using System.Diagnostics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Keeps a long game's memory where it was at the start. Play allocates a little (under a megabyte
/// a minute), and the runtime's own budget for the young generation is sized to the processor's
/// cache (tens of megabytes on a desktop), so it took a quarter of an hour of play to fill and the
/// resident memory grew all that time, page by page. Once a few megabytes have been allocated the
/// heap is collected whole, in the background (a blocking, compacting collection paused the frame
/// 13 ms on a busy machine), and the C heap's free pages are handed back on a worker (see
/// <see cref="NativeHeap"/>): every few minutes of play.
/// </summary>
internal sealed class YoungHeap(ILog log)
{
    private const long CollectAfterBytes = 2L << 20;

    private long allocatedAtLast = GC.GetTotalAllocatedBytes();
    private int collectionsAtLast = GC.CollectionCount(0);

    /// <summary>Called between frames, after one is presented: collects when due.</summary>
    public void AfterFrame()
    {
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes();
        if (collections != collectionsAtLast)
        {
            // The runtime collected by itself: count from there.
            (collectionsAtLast, allocatedAtLast) = (collections, allocated);
            return;
        }
        if (allocated - allocatedAtLast >= CollectAfterBytes)
        {
            var started = Stopwatch.GetTimestamp();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
            log.Debug($"heap: a collection started, the frame held {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms");
            _ = Task.Run(NativeHeap.ReleaseFree);
            (collectionsAtLast, allocatedAtLast) = (GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
        }
    }
}
