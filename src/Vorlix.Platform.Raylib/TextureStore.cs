using System.Collections.Concurrent;
using Raylib_cs;
using Vorlix.Content;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The game's pictures on the GPU. They are painted by code on worker threads at start-up and
/// uploaded on the window's thread, which owns the GL context.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> repeating = new(StringComparer.Ordinal);

    public int Count => textures.Count;

    /// <summary>Paints every picture in parallel; safe to call before the window exists.</summary>
    public static IReadOnlyDictionary<string, Picture> Paint(IEnumerable<string> ids, ILog log)
    {
        var pictures = new ConcurrentDictionary<string, Picture>(StringComparer.Ordinal);
        Parallel.ForEach(ids, id =>
        {
            try
            {
                pictures[id] = ArtBook.Draw(id);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                log.Warn($"art: {id} could not be drawn ({e.Message})");
            }
        });
        return pictures;
    }

    public unsafe void Upload(IReadOnlyDictionary<string, Picture> pictures)
    {
        foreach (var (id, picture) in pictures)
        {
            fixed (byte* data = picture.Rgba)
            {
                var image = new Image
                {
                    Data = data,
                    Width = picture.Width,
                    Height = picture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                // Clamped so bilinear filtering does not bleed the opposite edge into a sprite's border.
                RL.SetTextureWrap(texture, TextureWrap.Clamp);
                textures[id] = texture;
            }
        }
    }

    public bool TryGet(string id, out Texture2D texture) => textures.TryGetValue(id, out texture);

    /// <summary>Switches a texture to wrap-around the first time a material asks for repetition.</summary>
    public void EnsureRepeat(string id, Texture2D texture)
    {
        if (repeating.Add(id))
        {
            RL.SetTextureWrap(texture, TextureWrap.Repeat);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            RL.UnloadTexture(t);
        }
        textures.Clear();
    }
}
