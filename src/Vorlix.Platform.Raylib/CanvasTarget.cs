/*
 * Keeps one render texture between frames: Ensure rounds the asked size to whole pixels and
 * reloads only when that differs from the texture held, while the loaded flag lets Dispose run
 * repeatedly or before any load.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>The off-screen canvas at the scene's logical size, remade when the orientation changes it.</summary>
internal sealed class CanvasTarget : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

    public RenderTexture2D Ensure(Vector2 size)
    {
        // At least 1 pixel each way, so a zero size still asks for a valid texture.
        var w = Math.Max(1, (int)MathF.Round(size.X));
        var h = Math.Max(1, (int)MathF.Round(size.Y));
        if (loaded && target.Texture.Width == w && target.Texture.Height == h)
        {
            return target;
        }
        Dispose();
        target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        loaded = true;
        return target;
    }

    public void Dispose()
    {
        if (loaded)
        {
            RL.UnloadRenderTexture(target);
            loaded = false;
        }
    }
}
