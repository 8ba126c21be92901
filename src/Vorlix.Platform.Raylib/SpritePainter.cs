using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Draws the camera's view of the world into its viewport: the camera's background, then the
/// active sprites by sorting order (ties keep creation order), clipped to the viewport.
/// Textures hold premultiplied alpha (see <see cref="TextureStore"/>), so sprites blend as such
/// and their tints are premultiplied too.
/// </summary>
internal sealed class SpritePainter(TextureStore textures)
{
    /// <summary>Sized for a full field up front: growing it as obstacles come in would allocate mid-game.</summary>
    private readonly List<SpriteRenderer> order = new(256);

    public void Draw(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera is null || !camera.Owner.ActiveInHierarchy)
        {
            return;
        }
        var vp = camera.Viewport;
        RL.BeginScissorMode((int)vp.X, (int)vp.Y, (int)MathF.Ceiling(vp.Width), (int)MathF.Ceiling(vp.Height));
        RL.DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), camera.Background.ToRaylib());
        Sort(scene.SpriteRenderers);
        var ppu = camera.PixelsPerUnit;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in order)
        {
            DrawOne(r, camera, ppu);
        }
        RL.EndBlendMode();
        RL.EndScissorMode();
    }

    /// <summary>Insertion sort: stable, allocation-free, and near-linear since the order rarely changes between frames.</summary>
    private void Sort(IReadOnlyList<SpriteRenderer> renderers)
    {
        order.Clear();
        order.EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Owner.ActiveInHierarchy)
            {
                continue;
            }
            var j = order.Count;
            order.Add(r);
            while (j > 0 && order[j - 1].SortingOrder > r.SortingOrder)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = r;
        }
    }

    private void DrawOne(SpriteRenderer r, Camera camera, float ppu)
    {
        var o = r.Owner;
        var scale = o.LossyScale;
        var w = r.Size.X * scale.X * ppu;
        var h = r.Size.Y * scale.Y * ppu;
        if (w == 0 || h == 0)
        {
            return;
        }
        var p = o.Position;
        var centre = camera.WorldToCanvas(new Vector2(p.X, p.Y));
        var material = r.ActiveMaterial;
        var tint = material.Color.ToRaylib().Premultiplied();
        // A negative scale mirrors the picture, like a flip.
        var flipX = r.FlipX ^ (w < 0);
        var flipY = r.FlipY ^ (h < 0);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var dst = new Rectangle(centre.X, centre.Y, w, h);
        var origin = new Vector2(w * 0.5f, h * 0.5f);
        // Positive angles turn counter-clockwise in the world (y up); raylib turns clockwise on screen (y down).
        var rotation = -o.EulerAngles.Z;
        var id = material.TextureId ?? r.SpriteId;
        if (!textures.TryGet(id, out var texture))
        {
            RL.DrawRectanglePro(dst, origin, rotation, Colors.Placeholder(id).WithAlpha(tint.A / 255f).Premultiplied());
            return;
        }
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        if (material.Repeat)
        {
            textures.EnsureRepeat(id, texture);
            // Tiling is how many copies span the sprite: a source that many textures wide wraps around.
            var tiling = material.Tiling;
            src.Width = texture.Width * tiling.X;
            src.Height = texture.Height * tiling.Y;
            // Only the fraction matters with wrap-around; it keeps the coordinates small and precise as the offset grows.
            var off = material.TextureOffset;
            src.X = (off.X - MathF.Floor(off.X)) * texture.Width;
            src.Y = -(off.Y - MathF.Floor(off.Y)) * texture.Height;
        }
        if (flipX)
        {
            src.Width = -src.Width;
        }
        if (flipY)
        {
            src.Height = -src.Height;
        }
        RL.DrawTexturePro(texture, src, dst, origin, rotation, tint);
    }
}
