namespace Vorlix.Platform.Sdl;

/// <summary>
/// The glyph a character no font has is drawn with: an empty box about a capital letter high,
/// standing on the baseline, so a player sees that something is there rather than nothing.
/// </summary>
internal static class MissingBox
{
    private const float WidthPerSize = 0.42f;
    private const float HeightPerSize = 0.62f;
    private const float StrokePerSize = 0.06f;
    private const float SidePerSize = 0.06f;

    public static GlyphBitmap Make(int key, int pixelHeight, int baseline)
    {
        var width = Math.Max(3, (int)MathF.Round(pixelHeight * WidthPerSize));
        var height = Math.Max(3, (int)MathF.Round(pixelHeight * HeightPerSize));
        var stroke = Math.Max(1, (int)MathF.Round(pixelHeight * StrokePerSize));
        var side = (int)MathF.Round(pixelHeight * SidePerSize);
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                coverage[(y * width) + x] = edge ? (byte)255 : (byte)0;
            }
        }
        return new GlyphBitmap(key, width, height, coverage, side, baseline - height, width + (2 * side));
    }
}
