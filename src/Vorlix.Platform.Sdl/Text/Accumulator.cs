using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Signed-area coverage: each line adds, to the pixels it crosses, the share of each pixel's
/// row that lies to its right; a running sum along a row then gives the filled share of every
/// pixel, with non-zero winding approximated by clamping its magnitude to one.
/// </summary>
internal sealed class Accumulator
{
    private readonly int width;
    private readonly int height;
    private readonly int stride;
    private readonly float[] cells;

    public Accumulator(int width, int height)
    {
        this.width = width;
        this.height = height;
        // Two spare cells per row: a line on the right edge writes one past its last pixel.
        stride = width + 2;
        cells = new float[stride * height];
    }

    public void Line(Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y)
        {
            return;
        }
        var dir = 1f;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            dir = -1f;
        }
        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        var yStart = (int)MathF.Floor(p0.Y);
        if (yStart < 0)
        {
            x -= p0.Y * dxdy;
            yStart = 0;
        }
        var yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * stride;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            var xNext = x + (dxdy * dy);
            var d = dy * dir;
            var (xa, xb) = x < xNext ? (x, xNext) : (xNext, x);
            xa = Math.Clamp(xa, 0f, width);
            xb = Math.Clamp(xb, 0f, width);
            var xaFloor = MathF.Floor(xa);
            var ia = (int)xaFloor;
            var ib = (int)MathF.Ceiling(xb);
            if (ib <= ia + 1)
            {
                var mid = (0.5f * (xa + xb)) - xaFloor;
                cells[row + ia] += d - (d * mid);
                cells[row + ia + 1] += d * mid;
            }
            else
            {
                var s = 1f / (xb - xa);
                var fa = xa - xaFloor;
                var a0 = 0.5f * s * (1 - fa) * (1 - fa);
                var fb = xb - ib + 1;
                var am = 0.5f * s * fb * fb;
                cells[row + ia] += d * a0;
                if (ib == ia + 2)
                {
                    cells[row + ia + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - fa);
                    cells[row + ia + 1] += d * (a1 - a0);
                    for (var i = ia + 2; i < ib - 1; i++)
                    {
                        cells[row + i] += d * s;
                    }
                    var a2 = a1 + ((ib - ia - 3) * s);
                    cells[row + ib - 1] += d * (1 - a2 - am);
                }
                cells[row + ib] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>The filled share of each pixel, row by row, as 0-255.</summary>
    public byte[] Coverage()
    {
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            var sum = 0f;
            for (var x = 0; x < width; x++)
            {
                sum += cells[(y * stride) + x];
                coverage[(y * width) + x] = (byte)(MathF.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
            }
        }
        return coverage;
    }
}
