using System.Buffers;
using System.Runtime.CompilerServices;

namespace Vorlix.Content.Art;

/// <summary>
/// An anti-aliased signed-distance rasteriser. Shapes are given in design units
/// (the canvas is <c>unitsWide</c> across); a pixel is covered in proportion to how far
/// its centre lies inside the edge. Colours accumulate premultiplied and are handed out straight.
/// </summary>
internal sealed partial class Canvas
{
    // Waking pool threads costs more than a few rows of work, so big pictures are split into
    // whole horizontal bands, each drawn start to finish on its own canvas window.
    private const int BandRows = 128;

    /// <summary>
    /// Pooled: start-up draws many large canvases back to back, and fresh pages are slow to fault in.
    /// A pool of the art's own, not the shared one, so that <see cref="ReleaseScratch"/> can hand
    /// its arrays (tens of MB of the large-object heap) back once every picture is painted.
    /// </summary>
    private static ArrayPool<float> scratch = NewPool();

    /// <summary>How many threads one tall picture's bands may take at once (see <see cref="ArtBook.MaxThreadsPerPicture"/>).</summary>
    public static int MaxBandThreads { get; set; } = -1;
    private float[] _px;
    private readonly ArrayPool<float> _pool;
    private readonly float _pxPerUnit;
    private readonly int _rowFrom;
    private readonly int _rowTo;

    public Canvas(int width, int height, float unitsWide, bool wrapX = false)
        : this(width, height, unitsWide, wrapX, 0, height)
    {
    }

    private Canvas(int width, int height, float unitsWide, bool wrapX, int rowFrom, int rowTo)
    {
        Width = width;
        Height = height;
        _pxPerUnit = width / unitsWide;
        WrapX = wrapX;
        _rowFrom = rowFrom;
        _rowTo = rowTo;
        _pool = Volatile.Read(ref scratch);
        _px = _pool.Rent(width * (rowTo - rowFrom) * 4);
        Array.Clear(_px, 0, width * (rowTo - rowFrom) * 4);
    }

    /// <summary>Draws a whole picture, in parallel bands when it is tall; the result is the same either way.</summary>
    public static Picture Render(string id, int width, int height, float unitsWide, Action<Canvas> draw, bool wrapX = false)
    {
        var bytes = new byte[width * height * 4];
        var bands = Math.Max(1, height / BandRows);
        if (bands == 1)
        {
            var c = new Canvas(width, height, unitsWide, wrapX);
            draw(c);
            c.CopyTo(bytes);
        }
        else
        {
            Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = MaxBandThreads }, k =>
            {
                var c = new Canvas(width, height, unitsWide, wrapX, height * k / bands, height * (k + 1) / bands);
                draw(c);
                c.CopyTo(bytes);
            });
        }

        return new Picture(id, width, height, bytes);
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

    /// <summary>The cartoon look: a dark rim of <paramref name="width"/> units, then the fill inside it.</summary>
    public void Outlined(Shape shape, Paint paint, float width, Rgba? rim = null)
    {
        Fill(shape.Grow(width), rim ?? Palette.Ink);
        Fill(shape, paint);
    }

    public Picture ToPicture(string id)
    {
        var bytes = new byte[Width * Height * 4];
        CopyTo(bytes);
        return new Picture(id, Width, Height, bytes);
    }

    /// <summary>Writes this canvas's rows into a full-size straight-alpha RGBA8 buffer; the canvas is finished after this.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyTo(byte[] bytes)
    {
        var offset = _rowFrom * Width * 4;
        var length = Width * (_rowTo - _rowFrom) * 4;
        for (var i = 0; i < length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 1f / 512f)
            {
                continue;
            }

            var inv = 1f / a;
            bytes[offset + i] = ToByte(_px[i] * inv);
            bytes[offset + i + 1] = ToByte(_px[i + 1] * inv);
            bytes[offset + i + 2] = ToByte(_px[i + 2] * inv);
            bytes[offset + i + 3] = ToByte(a);
        }

        _pool.Return(_px);
        _px = [];
    }

    /// <summary>Drops the pooled scratch arrays; painting after this works as before, with a fresh pool.</summary>
    public static void ReleaseScratch() => Volatile.Write(ref scratch, NewPool());

    // Large enough for a whole 512x512 picture in one piece; bigger ones are drawn in bands.
    private static ArrayPool<float> NewPool() => ArrayPool<float>.Create(maxArrayLength: 1 << 20, maxArraysPerBucket: 16);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
