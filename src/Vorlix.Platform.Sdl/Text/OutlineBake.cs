namespace Vorlix.Platform.Sdl;

/// <summary>
/// A text outline baked into a second glyph atlas: what drawing a label eight times, shifted by
/// <see cref="Radius"/> atlas pixels in each of the eight directions with alpha <see cref="Alpha"/>,
/// leaves under the label, as one coverage (1 − Π(1 − alpha × coverage shifted)). Drawn once in
/// the outline's colour at full alpha it blends as the eight copies did, for a ninth of the pixels.
/// The first atlas is baked before the first frame: only texels within reach of a glyph are
/// computed (most of an atlas is padding), with each shift's sample positions worked out once per
/// row and column, in the same float arithmetic as <see cref="Reference"/>, so the texels are the same.
/// </summary>
internal readonly record struct OutlineBake(float Radius, float Alpha)
{
    private static readonly (int X, int Y)[] Directions = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    /// <summary>Coverage as the samples read it: the byte over 255.</summary>
    private static readonly float[] Coverage = MakeCoverage();

    public byte[] Apply(byte[] alpha, int width, int height)
    {
        var result = new byte[width * height];
        // A texel's samples lie within this many texels of it on each axis.
        var reach = (int)MathF.Ceiling(MathF.Abs(Radius)) + 1;
        var near = NearInk(alpha, width, height, reach);
        var shifts = new Shift[Directions.Length];
        for (var d = 0; d < Directions.Length; d++)
        {
            shifts[d] = new Shift(Axis(width, Directions[d].X * Radius), Axis(height, Directions[d].Y * Radius));
        }
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if (!near[row + x])
                {
                    continue;
                }
                var clear = 1f;
                foreach (var s in shifts)
                {
                    clear *= 1f - (Alpha * Sample(alpha, width, height, s.X[x], s.Y[y]));
                }
                result[row + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
        return result;
    }

    /// <summary>The bake texel by texel, as first written: what <see cref="Apply"/> must equal.</summary>
    internal byte[] Reference(byte[] alpha, int width, int height)
    {
        var result = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var clear = 1f;
                foreach (var (dx, dy) in Directions)
                {
                    var sx = x - (dx * Radius);
                    var sy = y - (dy * Radius);
                    var x0 = (int)MathF.Floor(sx);
                    var y0 = (int)MathF.Floor(sy);
                    clear *= 1f - (Alpha * Sample(alpha, width, height, new Place(x0, sx - x0), new Place(y0, sy - y0)));
                }
                result[(y * width) + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
        return result;
    }

    /// <summary>Where each texel along an axis samples when shifted back by <paramref name="shift"/>.</summary>
    private static Place[] Axis(int length, float shift)
    {
        var places = new Place[length];
        for (var i = 0; i < length; i++)
        {
            var at = i - shift;
            var whole = (int)MathF.Floor(at);
            places[i] = new Place(whole, at - whole);
        }
        return places;
    }

    /// <summary>Texels with ink within <paramref name="reach"/> on both axes: elsewhere every sample is zero, and so is the outline.</summary>
    private static bool[] NearInk(byte[] alpha, int width, int height, int reach)
    {
        var across = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            var last = int.MinValue / 2;
            for (var x = 0; x < width + reach; x++)
            {
                if (x < width && alpha[row + x] != 0)
                {
                    last = x;
                }
                // Ink at x marks x - reach .. x + reach: seen from behind and, delayed by reach, from ahead.
                var at = x - reach;
                if (at >= 0 && x - last <= 2 * reach)
                {
                    across[row + at] = true;
                }
            }
        }
        var near = new bool[width * height];
        for (var x = 0; x < width; x++)
        {
            var last = int.MinValue / 2;
            for (var y = 0; y < height + reach; y++)
            {
                if (y < height && across[(y * width) + x])
                {
                    last = y;
                }
                var at = y - reach;
                if (at >= 0 && y - last <= 2 * reach)
                {
                    near[(at * width) + x] = true;
                }
            }
        }
        return near;
    }

    /// <summary>Coverage at a point between texel centres, linearly interpolated; zero outside.</summary>
    private static float Sample(byte[] alpha, int width, int height, Place px, Place py)
    {
        var (x0, fx) = (px.Whole, px.Fraction);
        var (y0, fy) = (py.Whole, py.Fraction);
        float a00, a10, a01, a11;
        if (x0 >= 0 && y0 >= 0 && x0 + 1 < width && y0 + 1 < height)
        {
            var i = (y0 * width) + x0;
            (a00, a10, a01, a11) = (Coverage[alpha[i]], Coverage[alpha[i + 1]], Coverage[alpha[i + width]], Coverage[alpha[i + width + 1]]);
        }
        else
        {
            float At(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? 0f : Coverage[alpha[(y * width) + x]];
            (a00, a10, a01, a11) = (At(x0, y0), At(x0 + 1, y0), At(x0, y0 + 1), At(x0 + 1, y0 + 1));
        }
        var top = a00 + ((a10 - a00) * fx);
        var bottom = a01 + ((a11 - a01) * fx);
        return top + ((bottom - top) * fy);
    }

    private static float[] MakeCoverage()
    {
        var table = new float[256];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = i / 255f;
        }
        return table;
    }

    private readonly record struct Place(int Whole, float Fraction);

    private readonly record struct Shift(Place[] X, Place[] Y);
}
