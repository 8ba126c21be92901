using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>The widgets' shapes, as fans and strips of triangles.</summary>
internal sealed partial class Painter
{
    private const int CircleSegments = 36;

    private readonly Vector2[] outer = new Vector2[(4 * (UiStyle.CornerSegments + 1)) + 1];
    private readonly Vector2[] inner = new Vector2[(4 * (UiStyle.CornerSegments + 1)) + 1];

    /// <summary>
    /// A rectangle with round corners; <paramref name="roundness"/> is the corner's diameter as a share
    /// of the shorter side, as <see cref="UiStyle.Roundness"/> gives it.
    /// </summary>
    public void FillRoundedRect(RectF rect, float roundness, Rgba colour)
    {
        var radius = Radius(rect, roundness);
        var n = Outline(rect, radius, outer);
        var first = Reserve(null, false, Blending.Over, n + 1, n * 3);
        var c = ToF(colour.Premultiplied());
        Vertex(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)), c, default);
        for (var i = 0; i < n; i++)
        {
            Vertex(outer[i], c, default);
        }
        for (var i = 0; i < n; i++)
        {
            Triangle(first, first + 1 + i, first + 1 + ((i + 1) % n));
        }
    }

    /// <summary>A band <paramref name="thickness"/> wide just outside a rounded rectangle's edge.</summary>
    public void RoundedRectLines(RectF rect, float roundness, float thickness, Rgba colour)
    {
        var radius = Radius(rect, roundness);
        var n = Outline(rect, radius, inner);
        var grown = new RectF(rect.X - thickness, rect.Y - thickness, rect.Width + (2 * thickness), rect.Height + (2 * thickness));
        Outline(grown, radius + thickness, outer);
        var first = Reserve(null, false, Blending.Over, 2 * n, n * 6);
        var c = ToF(colour.Premultiplied());
        for (var i = 0; i < n; i++)
        {
            Vertex(inner[i], c, default);
            Vertex(outer[i], c, default);
        }
        for (var i = 0; i < n; i++)
        {
            var a = first + (2 * i);
            var b = first + (2 * ((i + 1) % n));
            Triangle(a, a + 1, b + 1);
            Triangle(a, b + 1, b);
        }
    }

    public void FillCircle(Vector2 centre, float radius, Rgba colour)
    {
        var first = Reserve(null, false, Blending.Over, CircleSegments + 1, CircleSegments * 3);
        var c = ToF(colour.Premultiplied());
        Vertex(centre, c, default);
        for (var i = 0; i < CircleSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * (2f * MathF.PI / CircleSegments));
            Vertex(centre + new Vector2(cos * radius, sin * radius), c, default);
        }
        for (var i = 0; i < CircleSegments; i++)
        {
            Triangle(first, first + 1 + i, first + 1 + ((i + 1) % CircleSegments));
        }
    }

    private static float Radius(RectF rect, float roundness) => MathF.Min(rect.Width, rect.Height) * Math.Clamp(roundness, 0f, 1f) * 0.5f;

    /// <summary>The rounded rectangle's edge, clockwise from the top-left corner's start; the number of points.</summary>
    private static int Outline(RectF rect, float radius, Vector2[] points)
    {
        var segments = UiStyle.CornerSegments;
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Top-left, top-right, bottom-right, bottom-left: each a quarter turn on from the last.
            var cx = corner is 1 or 2 ? rect.X + rect.Width - radius : rect.X + radius;
            var cy = corner >= 2 ? rect.Y + rect.Height - radius : rect.Y + radius;
            var start = 180f + (90f * corner);
            for (var s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos((start + (90f * s / segments)) * (MathF.PI / 180f));
                points[n++] = new Vector2(cx + (cos * radius), cy + (sin * radius));
            }
        }
        return n;
    }
}
