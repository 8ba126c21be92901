using System.Runtime;
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// Memory for the verifications in flight (running and waiting): each recording's share is held
/// from the moment it is admitted until its verdict, and one whose share would take the total past
/// the budget is refused at once (503 with Retry-After) however many verifier threads are free.
/// The body's bytes are held before it is read (its declared length, or the most a post may be),
/// so many posts at once do not fill the heap with bodies either; then, before anything is
/// unpacked, <see cref="BytesPerContentByte"/> for every byte of content the header declares (the content, the frames and events read from
/// it, and the tape the replay records again), so a recording that claims a long game waits for
/// room while short games go on beside it. What a run of the game itself holds whatever it plays
/// is bounded by the number of verifier threads, not here. Shares given back start a background
/// full collection now and then (<see cref="CollectEvery"/>), so the dead ones do not pile up
/// during a flood. Once nothing has been
/// held for <see cref="TrimAfter"/>, the heap is compacted and handed back to the system (the C
/// library's too), so the
/// process returns to its idle size after a flood rather than keeping its peak.
/// </summary>
internal sealed class VerificationMemory : IDisposable
{
    public const int BytesPerContentByte = 20;

    /// <summary>
    /// A full collection is started in the background each time the shares given back since the
    /// last one add up to the budget over this. What a verification decoded lives until its
    /// verdict, long enough to reach the oldest generation, and dies there: left to the collector's
    /// own budgets, a flood of recordings that are read and refused one after another piles up
    /// many budgets' worth of them before a full collection looks.
    /// </summary>
    public const int CollectEvery = 4;

    public static readonly TimeSpan TrimAfter = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly ITimer _trim;
    private long _held;
    private long _releasedSinceCollection;
    private bool _heldSinceTrim;

    /// <param name="budget">bytes all verifications in flight may hold together</param>
    /// <param name="clock">times the compaction after a flood</param>
    public VerificationMemory(long budget, TimeProvider clock)
    {
        Budget = budget;
        _trim = clock.CreateTimer(_ => Trim(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public long Budget { get; }

    public long Held
    {
        get
        {
            lock (_lock)
            {
                return _held;
            }
        }
    }

    /// <summary>Heap compactions after a flood, for tests and the log.</summary>
    public int Trims { get; private set; }

    /// <summary>
    /// What unpacking and verifying the file may hold beside the file itself: what its readable
    /// header declares, nothing when its header cannot be read (it is refused before its content is
    /// touched). A hold never grows past the whole budget: such a recording is admitted only alone.
    /// </summary>
    public long ShareOf(ReadOnlySpan<byte> file) => Math.Min(Budget, BytesPerContentByte * (long)DeclaredContent(file));

    /// <summary>So many bytes held until the returned hold is disposed; null when they do not fit now.</summary>
    public Hold? TryHold(long share)
    {
        var hold = new Hold(this);
        return hold.TryGrow(share) ? hold : null;
    }

    private bool TryAdd(long share)
    {
        lock (_lock)
        {
            if (_held + share > Budget)
            {
                return false;
            }
            _held += share;
            _heldSinceTrim = true;
            _trim.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return true;
        }
    }

    public void Dispose() => _trim.Dispose();

    private void Release(long share)
    {
        lock (_lock)
        {
            _held -= share;
            _releasedSinceCollection += share;
            if (_releasedSinceCollection >= Budget / CollectEvery)
            {
                _releasedSinceCollection = 0;
                // Concurrent: the request threads go on while it marks.
                ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false), null);
            }
            if (_held == 0)
            {
                _trim.Change(TrimAfter, Timeout.InfiniteTimeSpan);
            }
        }
    }

    private void Trim()
    {
        lock (_lock)
        {
            if (_held != 0 || !_heldSinceTrim)
            {
                return;
            }
            _heldSinceTrim = false;
        }
        GiveBack();
        Trims++;
    }

    /// <summary>Collected where the verifications' arrays died, compacted, and the emptied segments and the C heap's free pages given back.</summary>
    public static void GiveBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReleaseFree();
    }

    /// <summary>
    /// The content length a recording container's clear header declares (after "VRXR", the format
    /// and rules versions and the build), 0 when it cannot be read so far: read at the container's
    /// level, whichever format version is inside, so the service stays out of the game's format.
    /// </summary>
    private static int DeclaredContent(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual("VRXR"u8))
        {
            return 0;
        }
        try
        {
            var r = new ByteReader(file[4..]);
            r.Count(int.MaxValue);
            r.Count(int.MaxValue);
            r.Text();
            return r.Count(ReplayContainer.MaxContentBytes);
        }
        catch (ReplayFormatException)
        {
            return 0;
        }
    }

    /// <summary>One request's bytes, given back together.</summary>
    public sealed class Hold(VerificationMemory owner) : IDisposable
    {
        private long _share;
        private int _released;

        /// <summary>Holds so many more, the whole hold never past the budget; false (nothing more held) when they do not fit now.</summary>
        public bool TryGrow(long more)
        {
            more = Math.Clamp(more, 0, owner.Budget - _share);
            if (!owner.TryAdd(more))
            {
                return false;
            }
            _share += more;
            return true;
        }

        /// <summary>Holds what unpacking and verifying the file may take besides.</summary>
        public bool TryGrow(ReadOnlySpan<byte> file) => TryGrow(owner.ShareOf(file));

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
            {
                owner.Release(_share);
            }
        }
    }
}
