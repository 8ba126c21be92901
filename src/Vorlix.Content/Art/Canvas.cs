namespace Vorlix.Content.Art;

/// <summary>
/// An anti-aliased signed-distance rasteriser. Shapes are given in design units
/// (the canvas is <c>unitsWide</c> across); a pixel is covered in proportion to how far
/// its centre lies inside the edge. Colours accumulate premultiplied and are handed out straight.
/// </summary>
internal sealed class Canvas
{
    private const int ParallelRowsThreshold = 96;
    private readonly float[] _px;
    private readonly float _pxPerUnit;

    public Canvas(int width, int height, float unitsWide, bool wrapX = false)
    {
        Width = width;
        Height = height;
        _pxPerUnit = width / unitsWide;
        WrapX = wrapX;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public bool WrapX { get; }
    public float UnitsWide => Width / _pxPerUnit;
    public float UnitsHigh => Height / _pxPerUnit;

    /// <summary>Places later drawing at (X,Y) scaled by S; lets one drawing routine serve several sprites.</summary>
    public (float X, float Y, float S) Transform { get; set; } = (0, 0, 1);

    /// <summary>When set, only the inside of this shape (in untransformed design units) is painted.</summary>
    public Shape? Clip { get; set; }

    /// <summary>Covers the shape with paint; softness widens the edge ramp in design units (0 = a crisp one-pixel edge).</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float softness = 0f)
    {
        var (tx, ty, ts) = Transform;
        var scale = _pxPerUnit * ts;
        var rampPx = MathF.Max(1f, softness * scale);
        var b = shape.Bounds.Grow((softness * 0.5f) + (1.5f / scale));
        var y0 = Math.Max(0, (int)MathF.Floor(((b.MinY * ts) + ty) * _pxPerUnit));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(((b.MaxY * ts) + ty) * _pxPerUnit));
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

        var wrapUnits = UnitsWide / ts;
        void Row(int py)
        {
            var y = (((py + 0.5f) / _pxPerUnit) - ty) / ts;
            for (var px = x0; px <= x1; px++)
            {
                var col = WrapX ? ((px % Width) + Width) % Width : px;
                var x = (((px + 0.5f) / _pxPerUnit) - tx) / ts;
                var d = shape.Distance(x, y);
                if (WrapX && x1 - x0 == Width - 1 && x0 == 0)
                {
                    // A shape as wide as the tile must also be seen from its neighbouring copies.
                    var xl = x - wrapUnits;
                    var xr = x + wrapUnits;
                    if (xl >= b.MinX)
                    {
                        d = MathF.Min(d, shape.Distance(xl, y));
                    }

                    if (xr <= b.MaxX)
                    {
                        d = MathF.Min(d, shape.Distance(xr, y));
                    }
                }

                var cover = Math.Clamp(0.5f - (d * scale / rampPx), 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                if (Clip is { } clip)
                {
                    cover *= Math.Clamp(0.5f - (clip.Distance((px + 0.5f) / _pxPerUnit, (py + 0.5f) / _pxPerUnit) * _pxPerUnit), 0f, 1f);
                }

                var c = paint.At(x, y);
                Blend(((py * Width) + col) * 4, c, c.A * cover * opacity);
            }
        }

        if (y1 - y0 >= ParallelRowsThreshold && (long)(y1 - y0) * (x1 - x0) > 60_000)
        {
            Parallel.For(y0, y1 + 1, Row);
        }
        else
        {
            for (var py = y0; py <= y1; py++)
            {
                Row(py);
            }
        }
    }

    /// <summary>The cartoon look: a dark rim of <paramref name="width"/> units, then the fill inside it.</summary>
    public void Outlined(Shape shape, Paint paint, float width, Rgba? rim = null)
    {
        Fill(shape.Grow(width), rim ?? Palette.Ink);
        Fill(shape, paint);
    }

    private void Blend(int i, Rgba c, float a)
    {
        if (a <= 0f)
        {
            return;
        }

        var keep = 1f - a;
        _px[i] = (c.R * a) + (_px[i] * keep);
        _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
        _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
        _px[i + 3] = a + (_px[i + 3] * keep);
    }

    public Picture ToPicture(string id)
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 1f / 512f)
            {
                continue;
            }

            var inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }

        return new Picture(id, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
