using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>A texture of the window's renderer, with its size in texels.</summary>
internal sealed unsafe class GpuTexture(SDL_Texture* handle, int width, int height) : IDisposable
{
    /// <summary>Texels as the bytes R, G, B, A: what SDL calls ABGR8888 on a little-endian machine, every system the game ships for.</summary>
    public const SDL_PixelFormat RgbaBytes = SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888;

    public SDL_Texture* Handle { get; private set; } = handle;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Counts the updates of its texels: a frame drawn with another version is not the same frame.</summary>
    public int Version { get; private set; }

    /// <summary>A texture filled from RGBA texels (premultiplied or not, as the caller keeps them), filtered linearly.</summary>
    public static GpuTexture FromRgba(SDL_Renderer* renderer, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = Create(renderer, width, height, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC);
        fixed (byte* data = rgba)
        {
            SDL_UpdateTexture(texture.Handle, null, (nint)data, width * 4);
        }
        return texture;
    }

    public static GpuTexture Create(SDL_Renderer* renderer, int width, int height, SDL_TextureAccess access)
    {
        var handle = SDL_CreateTexture(renderer, GpuTexture.RgbaBytes, access, width, height);
        if (handle is null)
        {
            throw new InvalidOperationException($"a {width}x{height} texture could not be made: {SDL_GetError()}");
        }
        SDL_SetTextureScaleMode(handle, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return new GpuTexture(handle, width, height);
    }

    /// <summary>Replaces a band of rows from <paramref name="y"/> on.</summary>
    public void Update(int y, int rows, ReadOnlySpan<byte> rgba)
    {
        Version++;
        var rect = new SDL_Rect { x = 0, y = y, w = Width, h = rows };
        fixed (byte* data = rgba)
        {
            SDL_UpdateTexture(Handle, &rect, (nint)data, Width * 4);
        }
    }

    public void Dispose()
    {
        if (Handle is not null)
        {
            SDL_DestroyTexture(Handle);
            Handle = null;
        }
    }
}
