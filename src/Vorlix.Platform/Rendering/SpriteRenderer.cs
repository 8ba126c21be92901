using System.Numerics;

namespace Vorlix.Platform;

/// <summary>Draws a sprite of a given world size at its object, tinted by its material.</summary>
public sealed class SpriteRenderer : Component
{
    private Material sharedMaterial = new("Default");
    private Material? ownMaterial;

    public string SpriteId { get; set; } = "";

    /// <summary>World size at object scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher orders draw later, on top.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The material as authored; shared between renderers that were given it.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material Material => ownMaterial ??= sharedMaterial.Copy();

    /// <summary>The material that draws: the own copy once made, else the shared one.</summary>
    public Material ActiveMaterial => ownMaterial ?? sharedMaterial;

    /// <summary>Shorthand for the tint of the own material.</summary>
    public Color Color
    {
        get => ActiveMaterial.Color;
        set => Material.Color = value;
    }

    /// <summary>Whether the camera saw it at the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space axis-aligned bounds, rotation included.</summary>
    public (Vector2 Min, Vector2 Max) GetBounds()
    {
        var o = Owner;
        var scale = o.LossyScale;
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
        var angle = o.EulerAngles.Z * (MathF.PI / 180f);
        var extent = half;
        // Unturned, as nearly every sprite is, the bounds are its size: the sum below gives that.
        if (angle != 0f)
        {
            var (sin, cos) = MathF.SinCos(angle);
            extent = new Vector2(
                (MathF.Abs(cos) * half.X) + (MathF.Abs(sin) * half.Y),
                (MathF.Abs(sin) * half.X) + (MathF.Abs(cos) * half.Y));
        }
        var p = o.Position;
        var centre = new Vector2(p.X, p.Y);
        return (centre - extent, centre + extent);
    }

    protected internal override void OnAttached() => Scene.Renderers.Add(this);
}
