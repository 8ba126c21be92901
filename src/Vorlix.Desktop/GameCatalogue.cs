using Vorlix.Content;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop;

/// <summary>The game's pictures, sounds and font, as the window backend takes them.</summary>
internal static class GameCatalogue
{
    public static Catalogue Make() => new()
    {
        Paint = Paint,
        CommonPictures = ArtBook.Common,
        OneModePictures = ArtBook.OneModeOnly,
        IconId = "icon",
        LimitPaintingThreads = n => ArtBook.MaxThreadsPerPicture = n,
        ReleasePaintingScratch = ArtBook.ReleaseScratch,
        Sounds = SoundBook.Ids,
        MakeSound = MakeSound,
        FontPath = FontFiles.NanumGothicPath,
        FallbackFontPaths = FontFiles.FallbackPaths,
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
