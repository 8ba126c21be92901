/*
 * Supplies the fill colours of shapes: a Paint answers At for a point, either with one fixed
 * colour or by calling a function. Both gradients reduce the point to a position t and hand it to
 * Ramp, which blends two neighbouring stops. Noise gives repeatable randomness from integer
 * coordinates: Value blends four Hash results, and neither keeps state, so equal arguments give
 * equal results.
 */
using System.Runtime.CompilerServices;

namespace Vorlix.Content.Art;

/// <summary>What colour a shape is filled with at a point (design units).</summary>
internal abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new Solid(colour);

    public static Paint Of(Func<float, float, Rgba> colourAt) => new Functional(colourAt);

    /// <summary>A gradient along the line from (x0,y0) to (x1,y1); stops are evenly spaced.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params Rgba[] stops)
    {
        // The point is projected onto the line, giving t = 0 at the start and 1 at the end. The
        // two points must differ, because len2 is the divisor.
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = (dx * dx) + (dy * dy);
        return new Functional((x, y) => Ramp(stops, (((x - x0) * dx) + ((y - y0) * dy)) / len2));
    }

    public static Paint Radial(float cx, float cy, float radius, params Rgba[] stops) =>
        new Functional((x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return Ramp(stops, MathF.Sqrt((dx * dx) + (dy * dy)) / radius);
        });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Rgba Ramp(Rgba[] stops, float t)
    {
        // Needs at least two stops. With three, t = 0.75 becomes 1.5 and blends stops 1 and 2 half
        // and half; t = 1 becomes 2, and the cap holds i at 1 so that stops[i + 1] exists.
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        var i = Math.Min((int)t, stops.Length - 2);
        return Rgba.Lerp(stops[i], stops[i + 1], t - i);
    }

    private sealed class Solid(Rgba colour) : Paint
    {
        public override Rgba At(float x, float y) => colour;
    }

    private sealed class Functional(Func<float, float, Rgba> colourAt) : Paint
    {
        public override Rgba At(float x, float y) => colourAt(x, y);
    }
}

/// <summary>Deterministic hash noise; periodic variants keep tiles seamless.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 with both
            // ends possible.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise in 0..1; repeats every <paramref name="periodX"/> cells when that is positive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed = 0, int periodX = 0)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Easing flattens the slope at cell borders, so no creases show along the grid.
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        var x0 = periodX > 0 ? Mod(ix, periodX) : ix;
        // In the last cell the right neighbour wraps to column 0, which is what joins the tile's
        // edges; y is not wrapped.
        var x1 = periodX > 0 ? Mod(ix + 1, periodX) : ix + 1;
        var a = Hash(x0, iy, seed);
        var b = Hash(x1, iy, seed);
        var c = Hash(x0, iy + 1, seed);
        var d = Hash(x1, iy + 1, seed);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    /// <summary>
    /// The % operator keeps the sign of v, so m is added: Mod(-1, 8) gives 7, not -1.
    /// </summary>
    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
