/*
 * Reads a captured picture into memory and measures it, so tests can judge what was drawn by
 * colour instead of comparing whole files. Load checks the header and keeps the raw bytes, which
 * Pixel indexes. Mean and Share take a rectangle as fractions of the picture and draw its pixels
 * from one shared iterator. SpriteShare turns a sprite's centre into a corner for CanvasShare,
 * which clips the box, maps it to the capture and hands it to Share as fractions.
 */
using System.Globalization;
using System.Text;

namespace Vorlix.Desktop.Tests;

/// <summary>A window capture as RGB pixels (read from binary PPM), with region statistics.</summary>
internal sealed class Screenshot(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public static Screenshot Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 0;
        // Skips leading whitespace and leaves pos on the whitespace byte that ends the token.
        string Token()
        {
            while (char.IsWhiteSpace((char)bytes[pos]))
            {
                pos++;
            }
            var start = pos;
            while (!char.IsWhiteSpace((char)bytes[pos]))
            {
                pos++;
            }
            return Encoding.ASCII.GetString(bytes, start, pos - start);
        }
        Assert.Equal("P6", Token());
        var w = int.Parse(Token(), CultureInfo.InvariantCulture);
        var h = int.Parse(Token(), CultureInfo.InvariantCulture);
        // A maximum of 255 means one byte per channel, which the indexing by three relies on.
        Assert.Equal("255", Token());
        // Steps over exactly one whitespace byte. Skipping more could swallow pixel data, since a
        // channel value of 10 or 32 also looks like whitespace.
        pos++;
        // A file with too few pixel bytes throws here; bytes after the last pixel are ignored.
        return new Screenshot(w, h, bytes[pos..(pos + (w * h * 3))]);
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows run from the top with three bytes a pixel: at Width 100, pixel (2, 1) starts at
        // byte 306.
        var i = ((y * Width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>Pixels that differ from <paramref name="other"/>'s, of a capture of the same size.</summary>
    public int PixelsDifferingFrom(Screenshot other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var differ = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // The comparison is exact, so a change of 1 in a single channel counts as a
                // different pixel.
                differ += Pixel(x, y) == other.Pixel(x, y) ? 0 : 1;
            }
        }
        return differ;
    }

    /// <summary>Mean colour of a rectangle given as shares (0..1) of the picture.</summary>
    public (double R, double G, double B) Mean(double x, double y, double w, double h)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var (pr, pg, pb) in Pixels(x, y, w, h))
        {
            r += pr;
            g += pg;
            b += pb;
            n++;
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>Share of a rectangle's pixels that satisfy <paramref name="test"/>.</summary>
    public double Share(double x, double y, double w, double h, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        var hits = 0;
        foreach (var p in Pixels(x, y, w, h))
        {
            n++;
            hits += test(p) ? 1 : 0;
        }
        return (double)hits / n;
    }

    /// <summary>Share of a box given in canvas units (as the game's snapshot names places) whose pixels satisfy <paramref name="test"/>.</summary>
    public double CanvasShare(GameState state, float x, float y, float w, float h, Func<(byte R, byte G, byte B), bool> test)
    {
        var box = Vorlix.Platform.Sdl.WindowLayout.Fit(new System.Numerics.Vector2(state.CanvasWidth, state.CanvasHeight), new System.Numerics.Vector2(Width, Height));
        // Only the part on the canvas is measured: x -10 with w 30 becomes 0 to 20, and the rest
        // does not dilute the share.
        var left = Math.Max(0f, x);
        var top = Math.Max(0f, y);
        var right = Math.Min(state.CanvasWidth, x + w);
        var bottom = Math.Min(state.CanvasHeight, y + h);
        Assert.True(right > left && bottom > top, $"the box ({x}, {y}, {w}, {h}) is outside the canvas");
        var a = box.ToFramebuffer(new(left, top));
        var b = box.ToFramebuffer(new(right, bottom));
        // Framebuffer pixels become fractions again because Share multiplies them by the capture's
        // size.
        return Share(a.X / Width, a.Y / Height, (b.X - a.X) / Width, (b.Y - a.Y) / Height, test);
    }

    /// <summary>Share of the pixels of a sprite's drawn box that satisfy <paramref name="test"/>.</summary>
    public double SpriteShare(GameState state, SpriteState s, Func<(byte R, byte G, byte B), bool> test) =>
        CanvasShare(state, s.CanvasX - (s.CanvasW / 2), s.CanvasY - (s.CanvasH / 2), s.CanvasW, s.CanvasH, test);

    private IEnumerable<(byte R, byte G, byte B)> Pixels(double x, double y, double w, double h)
    {
        // Edges are truncated to whole pixels and the end is exclusive: at Width 200, x 0.25 and w
        // 0.25 cover columns 50 to 99.
        var x0 = (int)(x * Width);
        var y0 = (int)(y * Height);
        // A sliver still yields one column if it starts inside the picture: w 0.001 there gives
        // column 50 alone.
        var x1 = Math.Min(Width, Math.Max(x0 + 1, (int)((x + w) * Width)));
        var y1 = Math.Min(Height, Math.Max(y0 + 1, (int)((y + h) * Height)));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                yield return Pixel(px, py);
            }
        }
    }
}
