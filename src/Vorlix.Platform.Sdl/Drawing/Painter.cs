using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>How a batch of triangles meets what is under it.</summary>
internal enum Blending
{
    /// <summary>Premultiplied colour over what is there: every texture and tint is premultiplied.</summary>
    Over,

    /// <summary>Replaces what is there: opaque sprites, and the canvas copied into the window.</summary>
    Replace,
}

/// <summary>
/// Everything the window draws goes through here as triangles in canvas units, placed into the
/// current target by the letterbox (straight into the window at its scale, or into an off-screen
/// canvas at 1:1). Triangles that share a texture, a blending and a wrap mode are gathered and
/// handed to the renderer in one call: a frame of the game is a few dozen calls, not thousands.
/// A frame is kept (see <see cref="FrameRecord"/>) until <see cref="Submit"/> hands it over, so a
/// frame that would draw exactly what the screen shows already can be dropped instead.
/// </summary>
internal sealed unsafe partial class Painter(SDL_Renderer* renderer)
{
    /// <summary>Past this a batch is cut: the renderer takes a batch's indices as one array.</summary>
    private const int MaxBatchVertices = 8192;
    private const int BlankWidth = 4;
    private const int BlankHeight = 3;

    private readonly FrameRecord frame = new();
    private readonly FrameRecord shown = new();
    private int batchVertex;
    private int batchIndex;
    private GpuTexture? texture;
    private GpuTexture? blank;
    private bool wraps;
    private Blending blending;

    public SDL_Renderer* Renderer { get; } = renderer;

    /// <summary>Where canvas units land in the target's pixels.</summary>
    public Letterbox Box { get; private set; } = new(0, 0, 1f);

    /// <summary>Calls made to the renderer since <see cref="Begin"/>: the measure of the batching.</summary>
    public int Batches { get; private set; }

    public void Begin(Letterbox box)
    {
        Flush();
        Box = box;
        Batches = 0;
        NoClip();
    }

    /// <summary>Clips to a box of the canvas; whole target pixels, rounded outward.</summary>
    public void Clip(float x, float y, float width, float height)
    {
        Flush();
        var a = Box.ToFramebuffer(new Vector2(x, y));
        var b = Box.ToFramebuffer(new Vector2(x + width, y + height));
        var left = (int)MathF.Floor(a.X);
        var top = (int)MathF.Floor(a.Y);
        var rect = new SDL_Rect { x = left, y = top, w = Math.Max(0, (int)MathF.Ceiling(b.X) - left), h = Math.Max(0, (int)MathF.Ceiling(b.Y) - top) };
        frame.Add(FrameRecord.Step.ClipTo(rect));
    }

    public void NoClip()
    {
        Flush();
        frame.Add(FrameRecord.Step.Unclipped);
    }

    /// <summary>Fills the whole target, clip and letterbox aside.</summary>
    public void Clear(Rgba colour)
    {
        Flush();
        frame.Add(FrameRecord.Step.Cleared(colour));
    }

    /// <summary>Room for <paramref name="vertexRoom"/> vertices of one batch; returns the first one's index within the batch.</summary>
    private int Reserve(GpuTexture? tex, bool wrap, Blending blend, int vertexRoom, int indexRoom)
    {
        if (tex != texture || wrap != wraps || blend != blending || frame.VertexCount - batchVertex + vertexRoom > MaxBatchVertices)
        {
            Flush();
            texture = tex;
            wraps = wrap;
            blending = blend;
        }
        frame.MakeRoom(vertexRoom, indexRoom);
        return frame.VertexCount - batchVertex;
    }

    private void Vertex(Vector2 canvas, SDL_FColor colour, Vector2 uv)
    {
        var p = Box.ToFramebuffer(canvas);
        frame.Vertices[frame.VertexCount++] = new SDL_Vertex
        {
            position = new SDL_FPoint { x = p.X, y = p.Y },
            color = colour,
            tex_coord = new SDL_FPoint { x = uv.X, y = uv.Y },
        };
    }

    private void Triangle(int a, int b, int c)
    {
        var indices = frame.Indices;
        indices[frame.IndexCount++] = a;
        indices[frame.IndexCount++] = b;
        indices[frame.IndexCount++] = c;
    }

    /// <summary>A quad from four corners in order round it, with their texture coordinates.</summary>
    public void Quad(GpuTexture? tex, Blending blend, bool wrap, Rgba premultiplied, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        var first = Reserve(tex, wrap, blend, 4, 6);
        var c = ToF(premultiplied);
        Vertex(p0, c, uv0);
        Vertex(p1, c, uv1);
        Vertex(p2, c, uv2);
        Vertex(p3, c, uv3);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>An upright rectangle of one colour, straight alpha.</summary>
    public void FillRect(float x, float y, float width, float height, Rgba colour)
    {
        var a = new Vector2(x, y);
        var b = new Vector2(x + width, y + height);
        Quad(null, Blending.Over, false, colour.Premultiplied(), a, new(b.X, a.Y), b, new(a.X, b.Y), default, default, default, default);
    }

    /// <summary>
    /// A texture's <paramref name="source"/> texels drawn into <paramref name="dest"/>, turned by
    /// <paramref name="rotationDegrees"/> (clockwise on screen) about <paramref name="origin"/>, which
    /// sits at the destination's top-left. A negative source width or height mirrors the picture.
    /// Coordinates past the texture's size repeat it when <paramref name="wrap"/>.
    /// </summary>
    public void Texture(GpuTexture tex, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Rgba premultipliedTint, Blending blend, bool wrap = false)
    {
        var flipX = source.Width < 0;
        if (flipX)
        {
            source = source with { Width = -source.Width };
        }
        if (source.Height < 0)
        {
            source = source with { Y = source.Y - source.Height };
        }
        var (w, h) = (MathF.Abs(dest.Width), MathF.Abs(dest.Height));
        Vector2 tl, tr, br, bl;
        if (rotationDegrees == 0f)
        {
            var x = dest.X - origin.X;
            var y = dest.Y - origin.Y;
            (tl, tr, br, bl) = (new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotationDegrees * (MathF.PI / 180f));
            var dx = -origin.X;
            var dy = -origin.Y;
            Vector2 Turn(float px, float py) => new(dest.X + (px * cos) - (py * sin), dest.Y + (px * sin) + (py * cos));
            (tl, tr, br, bl) = (Turn(dx, dy), Turn(dx + w, dy), Turn(dx + w, dy + h), Turn(dx, dy + h));
        }
        var u0 = source.X / tex.Width;
        var u1 = (source.X + source.Width) / tex.Width;
        var v0 = source.Y / tex.Height;
        var v1 = (source.Y + source.Height) / tex.Height;
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }
        Quad(tex, blend, wrap, premultipliedTint, tl, tr, br, bl, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }

    /// <summary>Closes the batch being gathered; it joins the frame kept for <see cref="Submit"/>.</summary>
    public void Flush()
    {
        if (frame.IndexCount > batchIndex)
        {
            frame.Add(FrameRecord.Step.Triangles(texture, texture?.Version ?? 0, blending, wraps, batchVertex, frame.VertexCount - batchVertex, batchIndex, frame.IndexCount - batchIndex));
            Batches++;
        }
        batchVertex = frame.VertexCount;
        batchIndex = frame.IndexCount;
    }

    /// <summary>True when the frame kept so far draws exactly what the last submitted frame drew, texture contents included.</summary>
    public bool SameAsShown()
    {
        Flush();
        return frame.SameAs(shown);
    }

    /// <summary>Hands the kept frame to the renderer (it becomes the one shown), and starts a new one.</summary>
    public void Submit()
    {
        Flush();
        foreach (var step in frame.Steps)
        {
            Run(step);
        }
        shown.CopyFrom(frame);
        Drop();
    }

    /// <summary>Forgets the kept frame: what the screen shows stays as it is.</summary>
    public void Drop()
    {
        frame.Clear();
        batchVertex = 0;
        batchIndex = 0;
    }

    /// <summary>After the screen lost what it showed (an expose, a resize): the next frame is submitted whatever it draws.</summary>
    public void ForgetShown() => shown.Clear();

    private void Run(in FrameRecord.Step step)
    {
        switch (step.Kind)
        {
            case FrameRecord.StepKind.Clear:
                SDL_SetRenderClipRect(Renderer, null);
                SDL_SetRenderDrawColor(Renderer, step.Colour.R, step.Colour.G, step.Colour.B, step.Colour.A);
                SDL_RenderClear(Renderer);
                break;
            case FrameRecord.StepKind.Clip:
                var rect = step.ClipRect;
                SDL_SetRenderClipRect(Renderer, &rect);
                break;
            case FrameRecord.StepKind.NoClip:
                SDL_SetRenderClipRect(Renderer, null);
                break;
            default:
                Geometry(step);
                break;
        }
    }

    private void Geometry(in FrameRecord.Step step)
    {
        var mode = step.Blending == Blending.Over ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_NONE;
        // Untextured triangles are drawn with a white texture: texel times colour is the colour.
        var handle = (step.Texture ?? Blank()).Handle;
        SDL_SetTextureBlendMode(handle, mode);
        var address = step.Wraps ? SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP : SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP;
        SDL_SetRenderTextureAddressMode(Renderer, address, address);
        fixed (SDL_Vertex* v = &frame.Vertices[step.FirstVertex])
        fixed (int* i = &frame.Indices[step.FirstIndex])
        {
            SDL_RenderGeometry(Renderer, handle, v, step.VertexCount, i, step.IndexCount);
        }
    }

    /// <summary>
    /// White, a power of two wide and not high like the glyph atlases: a software renderer compiles
    /// a shader for each program, blending and texture shape a frame draws with, so fills drawn with
    /// it take the text's shader instead of needing the untextured program's own on a first launch.
    /// </summary>
    private GpuTexture Blank()
    {
        if (blank is null)
        {
            Span<byte> white = stackalloc byte[BlankWidth * BlankHeight * 4];
            white.Fill(255);
            blank = GpuTexture.FromRgba(Renderer, BlankWidth, BlankHeight, white);
        }
        return blank;
    }

    private static SDL_FColor ToF(Rgba c) => new() { r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, a = c.A / 255f };
}

/// <summary>A rectangle in canvas units or texels; width and height may be negative where a mirror is meant.</summary>
internal readonly record struct RectF(float X, float Y, float Width, float Height);
