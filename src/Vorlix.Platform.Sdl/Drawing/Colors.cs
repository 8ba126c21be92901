namespace Vorlix.Platform.Sdl;

/// <summary>A colour as the window draws it: 8 bits a channel, straight alpha unless said otherwise.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);
    public static readonly Rgba Magenta = new(255, 0, 255, 255);
}

internal static class Colors
{
    public static Rgba ToRgba(this Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Mixes toward white (positive) or black (negative) by <paramref name="amount"/> (0..1).</summary>
    public static Rgba Shade(this Rgba c, float amount)
    {
        var target = amount >= 0 ? 255f : 0f;
        var t = MathF.Abs(amount);
        return new Rgba(Mix(c.R, target, t), Mix(c.G, target, t), Mix(c.B, target, t), c.A);
    }

    /// <summary>The colour with its alpha multiplied in, as premultiplied blending and textures expect.</summary>
    public static Rgba Premultiplied(this Rgba c) =>
        new(Times(c.R, c.A), Times(c.G, c.A), Times(c.B, c.A), c.A);

    /// <summary>v × a / 255, rounded.</summary>
    public static byte Times(byte v, byte a) => (byte)(((v * a) + 127) / 255);

    public static Rgba WithAlpha(this Rgba c, float alpha) => c with { A = ToByte(alpha * (c.A / 255f)) };

    /// <summary>A steady colour for a sprite with no picture yet, so it still shows where it is.</summary>
    public static Rgba Placeholder(string id)
    {
        var h = (uint)StringComparer.Ordinal.GetHashCode(id);
        return new Rgba((byte)(80 + (h % 160)), (byte)(80 + ((h >> 8) % 160)), (byte)(80 + ((h >> 16) % 160)), 255);
    }

    private static byte Mix(byte v, float target, float t) => (byte)Math.Clamp(v + ((target - v) * t), 0f, 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
