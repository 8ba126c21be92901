using System.Runtime.CompilerServices;

namespace Vorlix.Content.Art;

/// <summary>Scan conversion: how one shape is laid onto the canvas pixels.</summary>
internal sealed partial class Canvas
{
    /// <summary>Covers the shape with paint; softness widens the edge ramp in design units (0 = a crisp one-pixel edge).</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float softness = 0f)
    {
        var (tx, ty, ts) = Transform;
        var scale = _pxPerUnit * ts;
        var rampPx = MathF.Max(1f, softness * scale);
        var b = shape.Bounds.Grow((softness * 0.5f) + (1.5f / scale));
        var y0 = Math.Max(_rowFrom, (int)MathF.Floor(((b.MinY * ts) + ty) * _pxPerUnit));
        var y1 = Math.Min(_rowTo - 1, (int)MathF.Ceiling(((b.MaxY * ts) + ty) * _pxPerUnit));
        var x0 = (int)MathF.Floor(((b.MinX * ts) + tx) * _pxPerUnit);
        var x1 = (int)MathF.Ceiling(((b.MaxX * ts) + tx) * _pxPerUnit);
        if (WrapX && (x1 - x0 >= Width))
        {
            x0 = 0;
            x1 = Width - 1;
        }
        else if (!WrapX)
        {
            x0 = Math.Max(0, x0);
            x1 = Math.Min(Width - 1, x1);
        }

        if (y1 < y0 || x1 < x0)
        {
            return;
        }

        new FillJob(this, shape, paint, opacity, scale, rampPx, b, x0, x1, (tx, ty, ts)).Rows(y0, y1 + 1);
    }

    private sealed class FillJob(Canvas canvas, Shape shape, Paint paint, float opacity, float scale, float rampPx, Box bounds, int x0, int x1, (float X, float Y, float S) transform)
    {
        private const int SpanPx = 8;

        // Twice the span's half-width: allows for shapes whose distance is only an estimate away from the edge.
        private const float SkipReachPx = SpanPx;

        private readonly bool _wholeWidth = canvas.WrapX && x0 == 0 && x1 == canvas.Width - 1;
        private readonly float _wrapUnits = canvas.UnitsWide / transform.S;

        /// <summary>Distance to the shape; a shape as wide as the tile must also be seen from its neighbouring copies.</summary>
        private float Distance(float x, float y)
        {
            var d = shape.Distance(x, y);
            if (_wholeWidth)
            {
                if (x - _wrapUnits >= bounds.MinX)
                {
                    d = MathF.Min(d, shape.Distance(x - _wrapUnits, y));
                }

                if (x + _wrapUnits <= bounds.MaxX)
                {
                    d = MathF.Min(d, shape.Distance(x + _wrapUnits, y));
                }
            }

            return d;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Rows(int fromRow, int toRow)
        {
            var (tx, ty, ts) = transform;
            var width = canvas.Width;
            var pxPerUnit = canvas._pxPerUnit;
            var px = canvas._px;
            var clip = canvas.Clip;
            var wrap = canvas.WrapX;
            var invScale = 1f / rampPx * scale;
            for (var py = fromRow; py < toRow; py++)
            {
                var y = (((py + 0.5f) / pxPerUnit) - ty) / ts;
                var rowStart = (py - canvas._rowFrom) * width;
                for (var pxl = x0; pxl <= x1; pxl++)
                {
                    if ((pxl - x0) % SpanPx == 0 && pxl + SpanPx <= x1 + 1)
                    {
                        // One probe in the middle of the next span: if even a generous reach from there
                        // cannot touch the edge, none of the span's pixels can be covered.
                        var mid = ((((pxl + (SpanPx * 0.5f)) / pxPerUnit) - tx) / ts);
                        if (Distance(mid, y) * scale > SkipReachPx + rampPx)
                        {
                            pxl += SpanPx - 1;
                            continue;
                        }
                    }

                    var x = (((pxl + 0.5f) / pxPerUnit) - tx) / ts;
                    var d = Distance(x, y);
                    var cover = Math.Clamp(0.5f - (d * invScale), 0f, 1f);
                    if (cover <= 0f)
                    {
                        continue;
                    }

                    if (clip is not null)
                    {
                        cover *= Math.Clamp(0.5f - (clip.Distance((pxl + 0.5f) / pxPerUnit, (py + 0.5f) / pxPerUnit) * pxPerUnit), 0f, 1f);
                    }

                    var c = paint.At(x, y);
                    var a = c.A * cover * opacity;
                    if (a <= 0f)
                    {
                        continue;
                    }

                    var col = wrap ? ((pxl % width) + width) % width : pxl;
                    var i = (rowStart + col) * 4;
                    var keep = 1f - a;
                    px[i] = (c.R * a) + (px[i] * keep);
                    px[i + 1] = (c.G * a) + (px[i + 1] * keep);
                    px[i + 2] = (c.B * a) + (px[i + 2] * keep);
                    px[i + 3] = a + (px[i + 3] * keep);
                }
            }
        }
    }
}
