using System.Numerics;

namespace Vorlix.Platform.Sdl;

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
internal sealed class SpritePainter(TextureStore textures, Painter painter)
{
    /// <summary>Sized for a full field up front: growing it as obstacles come in would allocate mid-game.</summary>
    private readonly List<SpriteRenderer> order = new(256);

    public bool Straightforward { get; set; }

    public void Draw(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera is null || !camera.Owner.ActiveInHierarchy)
        {
            return;
        }
        var vp = camera.Viewport;
        painter.Clip(vp.X, vp.Y, vp.Width, vp.Height);
        Sort(scene.SpriteRenderers, camera);
        var ppu = camera.PixelsPerUnit;
        if (Straightforward || order.Count == 0 || !CoversViewport(order[0], camera, ppu))
        {
            painter.FillRect(vp.X, vp.Y, vp.Width, vp.Height, camera.Background.ToRgba());
        }
        foreach (var r in order)
        {
            DrawOne(r, camera, ppu);
        }
        painter.NoClip();
    }

    /// <summary>Insertion sort: stable, allocation-free, and near-linear since the order rarely changes between frames.</summary>
    private void Sort(IReadOnlyList<SpriteRenderer> renderers, Camera camera)
    {
        order.Clear();
        order.EnsureCapacity(renderers.Count);
        var (viewMin, viewMax) = camera.DrawnBounds;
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
        var tint = material.Color.ToRgba().Premultiplied();
        // A negative scale mirrors the picture, like a flip.
        var flipX = r.FlipX ^ (w < 0);
        var flipY = r.FlipY ^ (h < 0);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var dst = new RectF(centre.X, centre.Y, w, h);
        var origin = new Vector2(w * 0.5f, h * 0.5f);
        // Positive angles turn counter-clockwise in the world (y up); on screen (y down) they turn clockwise.
        var rotation = -o.EulerAngles.Z;
        var id = material.TextureId ?? r.SpriteId;
        if (!textures.TryGet(id, out var texture))
        {
            var box = new RectF(centre.X - origin.X, centre.Y - origin.Y, w, h);
            painter.FillRect(box.X, box.Y, box.Width, box.Height, Colors.Placeholder(id).WithAlpha(tint.A / 255f));
            return;
        }
        var src = new RectF(0, 0, texture.Width, texture.Height);
        var wrap = false;
        if (material.Repeat)
        {
            wrap = true;
            // Tiling is how many copies span the sprite: a source that many textures wide wraps around.
            var tiling = material.Tiling;
            // Only the fraction matters with wrap-around; it keeps the coordinates small and precise as the offset grows.
            var off = material.TextureOffset;
            src = new RectF((off.X - MathF.Floor(off.X)) * texture.Width, -(off.Y - MathF.Floor(off.Y)) * texture.Height, texture.Width * tiling.X, texture.Height * tiling.Y);
        }
        if (flipX)
        {
            src = src with { Width = -src.Width };
        }
        if (flipY)
        {
            src = src with { Height = -src.Height };
        }
        painter.Texture(texture, src, dst, origin, rotation, tint, IsOpaque(r) ? Blending.Replace : Blending.Over, wrap);
    }
}
