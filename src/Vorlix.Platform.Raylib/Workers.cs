using System.Collections.Concurrent;

namespace Vorlix.Platform.Raylib;

/// <summary>How many cores the start-up work (art, sounds) may take while the window opens.</summary>
internal static class Workers
{
    /// <summary>
    /// Half the cores: with all of them busy painting, InitWindow (and the software GL behind it)
    /// waited for a core and the first frame came later, although the art was done sooner.
    /// </summary>
    public static readonly ParallelOptions DuringStartup = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>Makes one thing per id in parallel; an id that cannot be made is logged and left out.</summary>
    public static IReadOnlyDictionary<string, T> MakeAll<T>(IEnumerable<string> ids, Func<string, T> make, ILog log, string what)
    {
        var made = new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
        Parallel.ForEach(ids, DuringStartup, id =>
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
