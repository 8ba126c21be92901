namespace Vorlix.Content.Tests;

/// <summary>
/// PNG files of 8-bit RGBA pixels, through BigGustave: the art's previews, the release icons and
/// the pictures inside the macOS icon. The one PNG codec of the tests (the desktop tests link
/// this file).
/// </summary>
internal static class Png
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var builder = BigGustave.PngBuilder.Create(width, height, hasAlphaChannel: true);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                builder.SetPixel(new BigGustave.Pixel(rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3], false), x, y);
            }
        }
        return builder.Save(new BigGustave.PngBuilder.SaveOptions { AttemptCompression = true, MaxDegreeOfParallelism = 1 });
    }

    public static void Write(string path, int width, int height, byte[] rgba) => File.WriteAllBytes(path, Encode(width, height, rgba));

    /// <summary>Any PNG file's pixels as 8-bit RGBA (opaque where the file has no alpha).</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        var png = BigGustave.Png.Open(file);
        var rgba = new byte[png.Width * png.Height * 4];
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var p = png.GetPixel(x, y);
                var at = ((y * png.Width) + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (p.R, p.G, p.B, p.A);
            }
        }
        return (png.Width, png.Height, rgba);
    }
}
