namespace Vorlix.Platform.Sdl;

/// <summary>Makes every clip of the catalogue in parallel, after the first frame.</summary>
internal static class ClipBank
{
    public static IReadOnlyDictionary<string, ClipData> Synthesise(Catalogue catalogue, ILog log) =>
        Workers.MakeAll(catalogue.Sounds, catalogue.MakeSound, log, "sound");
}
