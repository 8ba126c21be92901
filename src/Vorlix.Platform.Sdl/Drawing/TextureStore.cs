using System.Buffers;
using System.Diagnostics;
using SDL;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The game's pictures on the GPU. They are painted by code on worker threads at start-up and
/// uploaded on the window's thread, which owns the renderer. The art comes with straight alpha;
/// filtering that blends a clear texel's colour (black) into its neighbours draws dark fringes, so
/// textures are premultiplied while they are painted and drawn with premultiplied blending.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<string, GpuTexture> textures = new(StringComparer.Ordinal);

    /// <summary>Pictures with no translucent texel, found while they are painted; written by the painters.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> opaque = new(StringComparer.Ordinal);

    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    private readonly ILog log;
    private readonly Catalogue catalogue;

    public TextureStore(Catalogue catalogue, ILog log)
    {
        this.log = log;
        this.catalogue = catalogue;
        Painting = new PictureQueue<PictureData>(PaintOne, log);
        Shelved = new PictureQueue<ShelvedPicture>(id => ShelvedPicture.Of(PaintOne(id)), log);
    }

    /// <summary>The renderer the textures belong to; set once the window is open.</summary>
    public SDL_Renderer* Renderer { get; set; }

    /// <summary>The pictures still being painted, or painted and not yet uploaded.</summary>
    public PictureQueue<PictureData> Painting { get; }

    /// <summary>
    /// Pictures that only one way of playing shows (<see cref="Catalogue.OneModePictures"/>): painted
    /// at start like the rest, then kept deflated, not as textures, until first drawn (see <see cref="TryGet"/>).
    /// </summary>
    public PictureQueue<ShelvedPicture> Shelved { get; }

    /// <summary>Called with the window icon, in straight alpha, when it is uploaded.</summary>
    public Action<PictureData>? IconPainted { get; set; }

    public int Count => textures.Count;

    private PictureData PaintOne(string id)
    {
        var picture = catalogue.Paint(id);
        opaque[id] = IsOpaque(picture.Rgba);
        // The window icon goes to the system as it is, with straight alpha.
        if (id != catalogue.IconId)
        {
            Premultiply(picture.Rgba);
        }
        return picture;
    }

    /// <summary>
    /// Uploads pictures that have finished painting since the last call, for up to a few
    /// milliseconds (at least one): kept from an earlier run they all finish at once, and uploading
    /// every one in the second frame would hold it back. A picture drawn before its turn is
    /// uploaded when drawn (see <see cref="TryGet"/>). On the window's thread.
    /// </summary>
    public void UploadFinished()
    {
        var started = Stopwatch.GetTimestamp();
        while (!Painting.IsEmpty && Painting.TryTakeFinished(out var picture))
        {
            Upload(picture);
            if (Stopwatch.GetElapsedTime(started) > UploadBudget)
            {
                return;
            }
        }
    }

    private void Upload(PictureData? picture)
    {
        if (picture is null)
        {
            return;
        }
        var isIcon = picture.Id == catalogue.IconId;
        var rgba = isIcon ? Premultiplied(picture.Rgba) : picture.Rgba;
        textures[picture.Id] = GpuTexture.FromRgba(Renderer, picture.Width, picture.Height, rgba);
        if (isIcon)
        {
            IconPainted?.Invoke(picture);
        }
    }

    /// <summary>Makes the texture empty, then inflates the shelved texels into it a band at a time.</summary>
    private void Unshelve(ShelvedPicture shelved)
    {
        const int BandBytes = 64 * 1024;
        var (w, h) = (shelved.Width, shelved.Height);
        var texture = GpuTexture.Create(Renderer, w, h, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC);
        var rowBytes = w * 4;
        var rows = Math.Max(1, BandBytes / rowBytes);
        var band = ArrayPool<byte>.Shared.Rent(rows * rowBytes);
        try
        {
            using var texels = shelved.OpenTexels();
            for (var y = 0; y < h; y += rows)
            {
                var n = Math.Min(rows, h - y);
                texels.ReadExactly(band.AsSpan(0, n * rowBytes));
                texture.Update(y, n, band.AsSpan(0, n * rowBytes));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(band);
        }
        textures[shelved.Id] = texture;
    }

    /// <summary>True when every texel of <paramref name="id"/> is opaque: it then needs no blending.</summary>
    public bool IsOpaque(string id) => opaque.TryGetValue(id, out var yes) && yes;

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }
            rgba[i] = Colors.Times(rgba[i], a);
            rgba[i + 1] = Colors.Times(rgba[i + 1], a);
            rgba[i + 2] = Colors.Times(rgba[i + 2], a);
        }
    }

    private static byte[] Premultiplied(byte[] rgba)
    {
        var copy = (byte[])rgba.Clone();
        Premultiply(copy);
        return copy;
    }

    /// <summary>
    /// The texture of <paramref name="id"/>. One still being painted is waited for, one shelved is
    /// unpacked and uploaded, and one not yet asked for is
    /// painted now, so nothing is ever drawn without its picture.
    /// </summary>
    public bool TryGet(string id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GpuTexture? texture)
    {
        if (textures.TryGetValue(id, out texture))
        {
            return true;
        }
        if (Shelved.Holds(id))
        {
            var started = Stopwatch.GetTimestamp();
            if (Shelved.Take(id) is { } shelved)
            {
                Unshelve(shelved);
                log.Debug($"art: {id} unshelved ({shelved.DeflatedBytes / 1024} kB deflated) in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms");
            }
            return textures.TryGetValue(id, out texture);
        }
        if (id.Length > 0 && !Painting.WasStarted(id))
        {
            _ = Painting.Start([id], parallelism: 1);
        }
        if (Painting.Holds(id))
        {
            Upload(Painting.Take(id));
        }
        return textures.TryGetValue(id, out texture);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            t.Dispose();
        }
        textures.Clear();
    }
}
