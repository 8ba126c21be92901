/*
 * Checks that a pixel buffer fits its stated width and height, four bytes a pixel, before carrying
 * it under an id; a 2 by 3 picture needs 24 bytes.
 */
namespace Vorlix.Content;

/// <summary>An RGBA8 image with straight (not premultiplied) alpha; row 0 is the top row.</summary>
public sealed class Picture
{
    public Picture(string id, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        }

        Id = id;
        Width = width;
        Height = height;
        // Kept by reference, so later writes by the caller show here.
        Rgba = rgba;
    }

    public string Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
