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

    /// <summary>
    /// Called between frames: collects when due, in play only. The start-up and the panels
    /// allocate megabytes in a few frames (the art, the service), and counted they brought a dozen
    /// forced full collections in the first second; under Wine the Windows folder then crashed now
    /// and then (a page fault executing freed code), in the tests that start its score service.
    /// </summary>
    public void AfterFrame(bool inPlay)
    {
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes();
        if (!inPlay || collections != collectionsAtLast)
        {
            // Out of play nothing is counted; the runtime collected by itself: count from there.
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
