namespace Vorlix.Platform.Sdl;

/// <summary>
/// Keeps the managed heap's young generation small in a long game. Play allocates a little (under
/// a megabyte a minute), and the runtime's own budget for the young generation is sized to the
/// processor's cache (tens of megabytes on a desktop), so it took a quarter of an hour of play to
/// fill and the resident memory grew all that time, page by page. A young collection once a few
/// megabytes have been allocated keeps the heap near its live size; with a few megabytes live it
/// takes well under a millisecond, between frames, every few minutes of play.
/// </summary>
internal sealed class YoungHeap
{
    private const long CollectAfterBytes = 2L << 20;

    private long allocatedAtLast = GC.GetTotalAllocatedBytes();
    private int collectionsAtLast = GC.CollectionCount(0);

    /// <summary>Called between frames, after one is presented: collects the young generation when due.</summary>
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
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            (collectionsAtLast, allocatedAtLast) = (GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
        }
    }
}
