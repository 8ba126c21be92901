namespace Vorlix.Content.Art;

/// <summary>A straight-alpha colour with channels in 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public Rgba Lighter(float t) => Lerp(this, White.WithAlpha(A), t);

    /// <summary>Darkens towards a cool purple rather than black, so shading stays in the palette's family.</summary>
    public Rgba Darker(float t) => Lerp(this, new Rgba(0.12f, 0.08f, 0.2f, A), t);
}
