using System.Numerics;

namespace Vorlix.Platform;

/// <summary>How a sprite is coloured and which part of its texture shows.</summary>
public sealed class Material
{
    public Material(string name, string? textureId = null)
    {
        Name = name;
        TextureId = textureId;
    }

    public string Name { get; }

    /// <summary>The main texture; null draws the renderer's own sprite.</summary>
    public string? TextureId { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Main texture offset in texture units: +1 on x moves the picture by its width.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Repeat the texture beyond its edges (for scrolling pictures).</summary>
    public bool Repeat { get; set; }

    /// <summary>How many times the texture repeats across the sprite on each axis (with <see cref="Repeat"/>).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    public Material Copy() => new(Name + " (instance)", TextureId)
    {
        Color = Color,
        TextureOffset = TextureOffset,
        Repeat = Repeat,
        Tiling = Tiling,
    };
}
