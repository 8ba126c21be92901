using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Draws the camera's view of the world into its viewport: the camera's background, then the
/// active sprites by sorting order (ties keep creation order), clipped to the viewport.
/// Textures hold premultiplied alpha (see <see cref="TextureStore"/>), so sprites blend as such
/// and their tints are premultiplied too. On a software renderer every pixel costs, so what
/// cannot change the picture is left out: sprites wholly outside the view, the camera's
/// background under an opaque sprite that covers the viewport, and blending for opaque sprites
/// (an opaque texel under an opaque tint replaces what is under it either way).
/// <see cref="Straightforward"/> draws everything the plain way, as the reference those
/// shortcuts are compared with.
/// </summary>
internal sealed class SpritePainter(TextureStore textures, ScreenClip clip)
{
    /// <summary>Sized for a full field up front: growing it as obstacles come in would allocate mid-game.</summary>
    private readonly List<SpriteRenderer> order = new(256);
    private bool blending = true;

    public bool Straightforward { get; set; }

    public void Draw(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera is null || !camera.Owner.ActiveInHierarchy)
        {
            return;
        }
        var vp = camera.Viewport;
        clip.Begin(vp.X, vp.Y, vp.Width, vp.Height);
        Sort(scene.SpriteRenderers, camera);
        var ppu = camera.PixelsPerUnit;
        if (Straightforward || order.Count == 0 || !CoversViewport(order[0], camera, ppu))
        {
            RL.DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), camera.Background.ToRaylib());
        }
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in order)
        {
            DrawOne(r, camera, ppu);
        }
        Blend(true);
        RL.EndBlendMode();
        ScreenClip.End();
    }

    /// <summary>Insertion sort: stable, allocation-free, and near-linear since the order rarely changes between frames.</summary>
    private void Sort(IReadOnlyList<SpriteRenderer> renderers, Camera camera)
    {
        order.Clear();
        order.EnsureCapacity(renderers.Count);
        var (viewMin, viewMax) = camera.ViewBounds;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Owner.ActiveInHierarchy)
            {
                continue;
            }
            if (!Straightforward)
            {
                var (min, max) = r.GetBounds();
                if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y)
                {
                    continue;
                }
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

    private bool IsOpaque(SpriteRenderer r) =>
        !Straightforward && r.ActiveMaterial.Color.A >= 1f && textures.IsOpaque(r.ActiveMaterial.TextureId ?? r.SpriteId);

    /// <summary>An opaque, unturned sprite whose rectangle holds the whole viewport.</summary>
    private bool CoversViewport(SpriteRenderer r, Camera camera, float ppu)
    {
        var o = r.Owner;
        if (o.EulerAngles.Z != 0f || !IsOpaque(r))
        {
            return false;
        }
        var scale = o.LossyScale;
        var w = MathF.Abs(r.Size.X * scale.X * ppu);
        var h = MathF.Abs(r.Size.Y * scale.Y * ppu);
        var p = o.Position;
        var centre = camera.WorldToCanvas(new Vector2(p.X, p.Y));
        var vp = camera.Viewport;
        return centre.X - (w * 0.5f) <= vp.X && centre.Y - (h * 0.5f) <= vp.Y
            && centre.X + (w * 0.5f) >= vp.X + vp.Width && centre.Y + (h * 0.5f) >= vp.Y + vp.Height;
    }

    /// <summary>Turns blending on or off; the sprites batched so far are drawn first under the old state.</summary>
    private void Blend(bool on)
    {
        if (on == blending)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        blending = on;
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
            Blend(true);
            RL.DrawRectanglePro(dst, origin, rotation, Colors.Placeholder(id).WithAlpha(tint.A / 255f).Premultiplied());
            return;
        }
        Blend(!IsOpaque(r));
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
