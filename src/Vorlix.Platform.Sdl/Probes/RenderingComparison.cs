using System.Text;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// For the window tests: one frame saved twice, as the window draws it and as the plain
/// reference way draws it (every layer through an off-screen canvas of the logical size, no
/// shortcut), as binary PPM files, so the two can be compared pixel by pixel whatever the game
/// happens to show at the time.
/// </summary>
public sealed class RenderingComparison(string windowPath, string referencePath)
{
    public string WindowPath { get; } = windowPath;

    public string ReferencePath { get; } = referencePath;

    /// <summary>Set once both files are written.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Writes what the renderer's current target holds.</summary>
    internal static unsafe void Save(SDL_Renderer* renderer, string path)
    {
        var read = SDL_RenderReadPixels(renderer, null);
        if (read is null)
        {
            throw new InvalidOperationException($"the frame could not be read back: {SDL_GetError()}");
        }
        var image = SDL_ConvertSurface(read, GpuTexture.RgbaBytes);
        SDL_DestroySurface(read);
        try
        {
            var (w, h, pitch) = (image->w, image->h, image->pitch);
            var header = Encoding.ASCII.GetBytes($"P6\n{w} {h}\n255\n");
            var file = new byte[header.Length + (w * h * 3)];
            header.CopyTo(file, 0);
            var o = header.Length;
            for (var y = 0; y < h; y++)
            {
                var row = new ReadOnlySpan<byte>((byte*)image->pixels + (y * pitch), w * 4);
                for (var x = 0; x < w; x++, o += 3)
                {
                    file[o] = row[x * 4];
                    file[o + 1] = row[(x * 4) + 1];
                    file[o + 2] = row[(x * 4) + 2];
                }
            }
            File.WriteAllBytes(path + ".tmp", file);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        finally
        {
            SDL_DestroySurface(image);
        }
    }

    internal void Done() => IsDone = true;
}
