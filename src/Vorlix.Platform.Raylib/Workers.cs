namespace Vorlix.Platform.Raylib;

/// <summary>How many cores the start-up work (art, sounds) may take while the window opens.</summary>
internal static class Workers
{
    /// <summary>
    /// Half the cores: with all of them busy painting, InitWindow (and the software GL behind it)
    /// waited for a core and the first frame came later, although the art was done sooner.
    /// </summary>
    public static readonly ParallelOptions DuringStartup = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
}
