/*
 * Implements the basic shapes behind the factories of Shape, each giving a signed distance and a
 * bounding box. Ellipse and RoundRect use closed formulas, while Stroke and Polygon look for the
 * nearest of their segments. Stroke subtracts a half-width from that distance; Polygon instead
 * takes its sign from a crossing count. Shapes hold no changing state, so Distance can be called
 * for points in any order.
 */
using System.Runtime.CompilerServices;

namespace Vorlix.Content.Art;

/// <summary>
/// Both radii must be non-zero, since the unequal case divides by them.
/// </summary>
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
        // k0 is below 1 inside and above 1 outside, which sets the sign; dividing by k1 turns it
        // into a length. For radii 2 and 1 and a point 3 to the right of the centre, k0 = 1.5 and
        // k1 = 0.75 give 1.5 * 0.5 / 0.75 = 1.
        var k1 = MathF.Sqrt((dx * dx / (rx * rx * rx * rx)) + (dy * dy / (ry * ry * ry * ry)));
        // At the centre both k0 and k1 are 0, so the shorter radius is returned instead of 0 / 0.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
}

internal sealed class RoundRect(float x0, float y0, float x1, float y1, float radius) : Shape
{
    /// <summary>
    /// Centre and half sizes do not depend on which opposite corners are passed first.
    /// </summary>
    private readonly float _cx = (x0 + x1) * 0.5f;
    private readonly float _cy = (y0 + y1) * 0.5f;
    private readonly float _hx = MathF.Abs(x1 - x0) * 0.5f;
    private readonly float _hy = MathF.Abs(y1 - y0) * 0.5f;
    /// <summary>
    /// A radius over half the shorter side would make the corner arcs overlap, so it is capped: a
    /// 76 by 13 bar allows at most 6.5, which makes its ends half circles.
    /// </summary>
    private readonly float _r = MathF.Min(radius, MathF.Min(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 0.5f);

    public override Box Bounds => new(_cx - _hx, _cy - _hy, _cx + _hx, _cy + _hy);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Symmetry folds the point into one quadrant, measured from the rectangle shrunk by the
        // radius. Past both inner edges the square root gives the distance to the corner's centre;
        // otherwise the larger of qx and qy decides. At the centre of a 76 by 13 bar with radius
        // 6.5 they are -31.5 and 0, giving -6.5.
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
            // Needs at least one point; an empty array throws here, which also happens when a
            // Polygon is built without points.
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
        // Squares are compared so that one root at the end is enough. Measuring to the nearest
        // segment makes ends and joins round. A single point has no segment, so everything counts
        // as far outside.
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
        // Here len is the squared length. Clamping t keeps the nearest point between a and b, and
        // coinciding ends use a.
        var t = len > 0 ? Math.Clamp(((wx * ex) + (wy * ey)) / len, 0f, 1f) : 0f;
        var dx = wx - (ex * t);
        var dy = wy - (ey * t);
        return (dx * dx) + (dy * dy);
    }
}

internal sealed class Polygon : Shape
{
    // Edges kept as flat arrays with precomputed direction and inverse squared length: polygons are
    // the most evaluated shapes, once per pixel per edge.
    private readonly float[] _ax, _ay, _ex, _ey, _invLen2;
    private readonly Box _bounds;

    public Polygon((float X, float Y)[] points)
    {
        var n = points.Length;
        (_ax, _ay, _ex, _ey, _invLen2) = (new float[n], new float[n], new float[n], new float[n], new float[n]);
        // j trails i by one and starts at the last point, so edge i runs from point i back to the
        // one before it and the outline closes by itself.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            _ax[i] = points[i].X;
            _ay[i] = points[i].Y;
            _ex[i] = points[j].X - points[i].X;
            _ey[i] = points[j].Y - points[i].Y;
            var len2 = (_ex[i] * _ex[i]) + (_ey[i] * _ey[i]);
            // A repeated point makes an edge of no length; 0 here turns t into 0, so the distance
            // is taken to that corner.
            _invLen2[i] = len2 > 0 ? 1f / len2 : 0f;
        }

        _bounds = new Stroke(points, 0).Bounds;
    }

    public override Box Bounds => _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        for (var i = 0; i < _ax.Length; i++)
        {
            var wx = x - _ax[i];
            var wy = y - _ay[i];
            var ex = _ex[i];
            var ey = _ey[i];
            var t = Math.Clamp(((wx * ex) + (wy * ey)) * _invLen2[i], 0f, 1f);
            var dx = wx - (ex * t);
            var dy = wy - (ey * t);
            best = MathF.Min(best, (dx * dx) + (dy * dy));

            // Crossing count along +x: the edge runs from a to a + e.
            if ((_ay[i] > y) != (_ay[i] + ey > y) && (ey > 0 ? (wx * ey) < (ex * wy) : (wx * ey) > (ex * wy)))
            {
                // An odd number of crossings means inside, whichever way the points wind. An edge
                // counts only if its ends lie on different sides of y, which skips level edges and
                // counts a corner at exactly y once; the test flips with the sign of ey because it
                // multiplies instead of dividing.
                inside = !inside;
            }
        }

        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
