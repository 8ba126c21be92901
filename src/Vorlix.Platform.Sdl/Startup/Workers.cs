using System.Collections.Concurrent;

namespace Vorlix.Platform.Sdl;

/// <summary>How many cores the start-up work (art, sounds) may take, before and after the first frame.</summary>
internal static class Workers
{
    /// <summary>
    /// While the window opens: a few. With all cores busy painting, InitWindow (and the software GL
    /// behind it) waited for a core and the first frame came later, although the art was done sooner.
    /// </summary>
    public static readonly int FirstFrameParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>After the first frame: half the cores, leaving the frames theirs.</summary>
    public static readonly int AfterFirstFrameParallelism = Math.Max(1, Environment.ProcessorCount / 2);

    private static readonly ParallelOptions AfterFirstFrame = new() { MaxDegreeOfParallelism = AfterFirstFrameParallelism };

    /// <summary>Makes one thing per id in parallel; an id that cannot be made is logged and left out.</summary>
    public static IReadOnlyDictionary<string, T> MakeAll<T>(IEnumerable<string> ids, Func<string, T> make, ILog log, string what)
    {
        var made = new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
        Parallel.ForEach(ids, AfterFirstFrame, id =>
        {
            try
            {
                made[id] = make(id);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                log.Warn($"{what}: {id} could not be made ({e.Message})");
            }
        });
        return made;
    }
}
