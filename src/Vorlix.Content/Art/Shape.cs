/*
 * Describes shapes by a signed distance function and a bounding box, and combines them into new
 * ones. The static factories make the basic shapes; Grow, Or, And, Minus, Move and Turn wrap
 * existing ones in a Functional whose lambda calls their Distance. A built shape is thus a tree
 * that is walked again for each sampled point, while its box is worked out once, when the wrapper
 * is made. The operators leave their operands unchanged, so a shape can be reused.
 */
namespace Vorlix.Content.Art;

/// <summary>Axis-aligned bounds in design units.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that do not meet give a minimum above the maximum, which stands for an empty area.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
}

/// <summary>A signed-distance shape: negative inside, positive outside, in design units.</summary>
internal abstract class Shape
{
    public abstract Box Bounds { get; }

    public abstract float Distance(float x, float y);

    public static Shape Circle(float cx, float cy, float r) => new Ellipse(cx, cy, r, r);

    public static Shape Oval(float cx, float cy, float rx, float ry) => new Ellipse(cx, cy, rx, ry);

    public static Shape Rect(float x0, float y0, float x1, float y1, float radius = 0) => new RoundRect(x0, y0, x1, y1, radius);

    /// <summary>
    /// The width is the full thickness, so half goes to either side of the line.
    /// </summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width) =>
        new Stroke([(ax, ay), (bx, by)], width * 0.5f);

    public static Shape Path(float width, params (float X, float Y)[] points) => new Stroke(points, width * 0.5f);

    public static Shape Poly(params (float X, float Y)[] points) => new Polygon(points);

    /// <summary>A star with alternating outer and inner radii, first point straight up.</summary>
    public static Shape Star(float cx, float cy, int points, float outer, float inner, float turn = 0)
    {
        var pts = new (float, float)[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Corners are pi / points apart, and the quarter turn taken off puts the first one at
            // the top, as y points down. Eight points make 16 corners, 22.5 degrees apart.
            var a = turn + (MathF.PI * i / points) - (MathF.PI / 2);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return new Polygon(pts);
    }

    /// <summary>
    /// The box is not checked against the function, so the caller must keep the two in agreement.
    /// </summary>
    public static Shape Custom(Box bounds, Func<float, float, float> distance) => new Functional(bounds, distance);

    /// <summary>
    /// A negative amount shrinks the shape but leaves the box as it was, which still encloses it.
    /// </summary>
    public Shape Grow(float by) => new Functional(Bounds.Grow(MathF.Max(by, 0)), (x, y) => Distance(x, y) - by);

    public Shape Or(Shape other) => new Functional(Bounds.Union(other.Bounds), (x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)));

    /// <summary>
    /// The larger distance is negative only where both are. Outside a corner it can fall short of
    /// the true distance, so growing an intersection keeps its corners sharp.
    /// </summary>
    public Shape And(Shape other) => new Functional(Bounds.Intersect(other.Bounds), (x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)));

    /// <summary>
    /// Cutting away can only remove area, so the first shape's box still holds.
    /// </summary>
    public Shape Minus(Shape other) => new Functional(Bounds, (x, y) => MathF.Max(Distance(x, y), -other.Distance(x, y)));

    public Shape Move(float dx, float dy)
    {
        var b = Bounds;
        // The box moves forward, but the sampled point moves back to where the unmoved shape has
        // it.
        return new Functional(new Box(b.MinX + dx, b.MinY + dy, b.MaxX + dx, b.MaxY + dy), (x, y) => Distance(x - dx, y - dy));
    }

    /// <summary>Rotates by <paramref name="degrees"/> (clockwise on screen, y pointing down) about a pivot.</summary>
    public Shape Turn(float degrees, float px, float py)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var b = Bounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // The four turned corners give a new upright box. It encloses the shape but can be loose,
        // and more so after several turns.
        foreach (var (cx, cy) in new[] { (b.MinX, b.MinY), (b.MaxX, b.MinY), (b.MinX, b.MaxY), (b.MaxX, b.MaxY) })
        {
            var rx = px + (c * (cx - px)) - (s * (cy - py));
            var ry = py + (s * (cx - px)) + (c * (cy - py));
            (minX, minY, maxX, maxY) = (MathF.Min(minX, rx), MathF.Min(minY, ry), MathF.Max(maxX, rx), MathF.Max(maxY, ry));
        }

        var box = new Box(minX, minY, maxX, maxY);
        return new Functional(box, (x, y) =>
        {
            var dx = x - px;
            var dy = y - py;
            // The inverse rotation brings the point back into the unturned shape. For 90 degrees
            // about (0, 0), corner (1, 0) lands on (0, 1), and sampling (0, 1) looks up (1, 0).
            return Distance(px + (c * dx) + (s * dy), py - (s * dx) + (c * dy));
        });
    }

    private sealed class Functional(Box bounds, Func<float, float, float> distance) : Shape
    {
        public override Box Bounds => bounds;

        public override float Distance(float x, float y) => distance(x, y);
    }
}
