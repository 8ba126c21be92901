namespace Vorlix.Platform.Sdl;

/// <summary>A picture as the launcher's art hands it over: RGBA texels, straight alpha, rows from the top.</summary>
public sealed record PictureData(string Id, int Width, int Height, byte[] Rgba);

/// <summary>A clip as the launcher's sound hands it over: 16-bit mono samples.</summary>
public sealed record ClipData(string Id, int SampleRate, short[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>
/// What the window shows and plays, handed over by the launcher: the backend paints, uploads and
/// mixes whatever this names, and knows no picture or sound of the game by itself.
/// </summary>
public sealed class Catalogue
{
    /// <summary>Paints one picture; called on worker threads, several at once.</summary>
    public required Func<string, PictureData> Paint { get; init; }

    /// <summary>Pictures any game may show: painted and uploaded after the first frame.</summary>
    public required IReadOnlyList<string> CommonPictures { get; init; }

    /// <summary>Pictures only one way of playing shows: painted, then kept deflated until first drawn.</summary>
    public IReadOnlyList<string> OneModePictures { get; init; } = [];

    /// <summary>The picture that is also the window's icon (uploaded with straight alpha to the system).</summary>
    public string IconId { get; init; } = "icon";

    /// <summary>How many threads one picture may take while painting; the backend lowers it while the window opens.</summary>
    public Action<int> LimitPaintingThreads { get; init; } = _ => { };

    /// <summary>Lets go of the painters' scratch memory once every picture is painted.</summary>
    public Action ReleasePaintingScratch { get; init; } = () => { };

    public required IReadOnlyList<string> Sounds { get; init; }

    /// <summary>Makes one clip; called on worker threads, several at once.</summary>
    public required Func<string, ClipData> MakeSound { get; init; }

    /// <summary>The TrueType font every text is drawn in; without one, texts are left out.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Fonts a character the main font lacks is looked for in, in order; opened only when a text
    /// first needs one.
    /// </summary>
    public IReadOnlyList<string> FallbackFontPaths { get; init; } = [];

    /// <summary>Where what was made at a start is kept for the next (the font's atlas); null keeps nothing.</summary>
    public AssetCache? Kept { get; init; }
}
