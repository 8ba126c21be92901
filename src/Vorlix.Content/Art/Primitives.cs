using System.Runtime.CompilerServices;

namespace Vorlix.Content.Art;

internal sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        if (rx == ry)
        {
            return MathF.Sqrt((dx * dx) + (dy * dy)) - rx;
        }

        // Gradient-scaled approximation: exact on the curve, close enough nearby for one-pixel edges.
        var k0 = MathF.Sqrt((dx * dx / (rx * rx)) + (dy * dy / (ry * ry)));
        var k1 = MathF.Sqrt((dx * dx / (rx * rx * rx * rx)) + (dy * dy / (ry * ry * ry * ry)));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
}

internal sealed class RoundRect(float x0, float y0, float x1, float y1, float radius) : Shape
{
    private readonly float _cx = (x0 + x1) * 0.5f;
    private readonly float _cy = (y0 + y1) * 0.5f;
    private readonly float _hx = MathF.Abs(x1 - x0) * 0.5f;
    private readonly float _hy = MathF.Abs(y1 - y0) * 0.5f;
    private readonly float _r = MathF.Min(radius, MathF.Min(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 0.5f);

    public override Box Bounds => new(_cx - _hx, _cy - _hy, _cx + _hx, _cy + _hy);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - _cx) - _hx + _r;
        var qy = MathF.Abs(y - _cy) - _hy + _r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
}

/// <summary>Distance to a polyline, thickened by a half-width: lines, arcs built from points, outlines of strokes.</summary>
internal sealed class Stroke((float X, float Y)[] points, float halfWidth) : Shape
{
    public override Box Bounds
    {
        get
        {
            var b = new Box(points[0].X, points[0].Y, points[0].X, points[0].Y);
            foreach (var (x, y) in points)
            {
                b = b.Union(new Box(x, y, x, y));
            }

            return b.Grow(halfWidth);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            best = MathF.Min(best, SegmentDistanceSquared(x, y, points[i], points[i + 1]));
        }

        return MathF.Sqrt(best) - halfWidth;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float SegmentDistanceSquared(float x, float y, (float X, float Y) a, (float X, float Y) b)
    {
        var ex = b.X - a.X;
        var ey = b.Y - a.Y;
        var wx = x - a.X;
        var wy = y - a.Y;
        var len = (ex * ex) + (ey * ey);
        var t = len > 0 ? Math.Clamp(((wx * ex) + (wy * ey)) / len, 0f, 1f) : 0f;
        var dx = wx - (ex * t);
        var dy = wy - (ey * t);
        return (dx * dx) + (dy * dy);
    }
}

internal sealed class Polygon((float X, float Y)[] points) : Shape
{
    private readonly Box _bounds = new Stroke(points, 0).Bounds;

    public override Box Bounds => _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            best = MathF.Min(best, Stroke.SegmentDistanceSquared(x, y, a, b));
            if ((a.Y > y) != (b.Y > y) && x < ((b.X - a.X) * (y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
