using Vorlix.Content;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>The game's pictures, sounds and font, as the window backend takes them.</summary>
internal static class GameCatalogue
{
    /// <summary>The catalogue; its pictures, sounds and font atlas come from <paramref name="kept"/> when an earlier run made them.</summary>
    public static Catalogue Make(AssetCache kept) => new()
    {
        Paint = id => kept.Picture(id, Paint),
        CommonPictures = ArtBook.Common,
        OneModePictures = ArtBook.OneModeOnly,
        IconId = "icon",
        LimitPaintingThreads = n => ArtBook.MaxThreadsPerPicture = n,
        ReleasePaintingScratch = ArtBook.ReleaseScratch,
        Sounds = SoundBook.Ids,
        MakeSound = id => kept.Clip(id, MakeSound),
        FontPath = FontFiles.NanumGothicPath,
        FallbackFontPaths = FontFiles.FallbackPaths,
        Kept = kept,
    };

    private static PictureData Paint(string id)
    {
        var p = ArtBook.Draw(id);
        return new PictureData(p.Id, p.Width, p.Height, p.Rgba);
    }

    private static ClipData MakeSound(string id)
    {
        var s = SoundBook.Make(id);
        return new ClipData(s.Id, s.SampleRate, s.Samples);
    }
}
