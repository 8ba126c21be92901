using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>A glyph's coverage (0-255 per pixel) and where it sits, as a whole-pixel box, its offsets from the pen and its advance.</summary>
internal sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, int AdvanceX);

/// <summary>
/// Turns outlines into anti-aliased coverage by accumulating the signed area each edge covers
/// in every pixel, then summing along the row. Metrics scale by the line height from
/// ascent to descent and round boxes to whole pixels, so text measures and sits as it always has
/// in this game. Managed only: safe on a worker thread.
/// </summary>
internal static class GlyphRasteriser
{
    /// <summary>Flattening steps per curve grow with its bend, up to this many.</summary>
    private const int MaxCurveSteps = 16;

    public static GlyphBitmap Rasterise(TrueTypeFile font, int codepoint, int pixelHeight)
    {
        var scale = pixelHeight / (float)(font.Ascent - font.Descent);
        var glyph = font.GlyphIndex(codepoint);
        var advance = (int)(font.AdvanceWidth(glyph) * scale);
        var ascent = (int)(font.Ascent * scale);
        var contours = glyph == 0 ? [] : font.Outline(glyph);
        if (contours.Count == 0 || contours.All(c => c.Count == 0))
        {
            // A blank glyph (the space) still takes its advance by a cell's width in the atlas.
            var w = Math.Max(advance, 1);
            return new GlyphBitmap(codepoint, w, pixelHeight, new byte[w * pixelHeight], 0, 0, advance);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in contours.SelectMany(c => c))
        {
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        var x0 = (int)MathF.Floor(minX * scale);
        var y0 = (int)MathF.Floor(-maxY * scale);
        var width = Math.Max(1, (int)MathF.Ceiling(maxX * scale) - x0);
        var height = Math.Max(1, (int)MathF.Ceiling(-minY * scale) - y0);
        var area = new Accumulator(width, height);
        foreach (var contour in contours)
        {
            Trace(contour, p => new Vector2((p.X * scale) - x0, (-p.Y * scale) - y0), area);
        }
        return new GlyphBitmap(codepoint, width, height, area.Coverage(), x0, y0 + ascent, advance);
    }

    /// <summary>Walks a closed contour, with an on-curve point implied between two controls.</summary>
    private static void Trace(List<OutlinePoint> contour, Func<OutlinePoint, Vector2> toPixels, Accumulator area)
    {
        var n = contour.Count;
        if (n < 2)
        {
            return;
        }
        var first = contour.FindIndex(p => p.OnCurve);
        Vector2 start;
        if (first < 0)
        {
            start = (toPixels(contour[0]) + toPixels(contour[1])) * 0.5f;
            first = 0;
        }
        else
        {
            start = toPixels(contour[first]);
        }
        var at = start;
        Vector2? control = null;
        for (var k = 1; k <= n; k++)
        {
            var point = contour[(first + k) % n];
            var p = toPixels(point);
            if (point.OnCurve)
            {
                Segment(area, ref at, control, p);
                control = null;
            }
            else if (control is { } c)
            {
                Segment(area, ref at, c, (c + p) * 0.5f);
                control = p;
            }
            else
            {
                control = p;
            }
        }
        Segment(area, ref at, control, start);
    }

    private static void Segment(Accumulator area, ref Vector2 from, Vector2? control, Vector2 to)
    {
        if (control is not { } c)
        {
            area.Line(from, to);
            from = to;
            return;
        }
        var bend = (from - (2 * c) + to).Length();
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend * 2f)), 1, MaxCurveSteps);
        var previous = from;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            var next = (u * u * from) + (2 * u * t * c) + (t * t * to);
            area.Line(previous, next);
            previous = next;
        }
        from = to;
    }
}
