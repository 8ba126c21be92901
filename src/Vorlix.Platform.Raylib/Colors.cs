using RColor = Raylib_cs.Color;

namespace Vorlix.Platform.Raylib;

internal static class Colors
{
    public static RColor ToRaylib(this Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Mixes toward white (positive) or black (negative) by <paramref name="amount"/> (0..1).</summary>
    public static RColor Shade(this RColor c, float amount)
    {
        var target = amount >= 0 ? 255f : 0f;
        var t = MathF.Abs(amount);
        return new RColor(Mix(c.R, target, t), Mix(c.G, target, t), Mix(c.B, target, t), c.A);
    }

    /// <summary>The colour with its alpha multiplied in, as premultiplied blending and textures expect.</summary>
    public static RColor Premultiplied(this RColor c) =>
        new(Times(c.R, c.A), Times(c.G, c.A), Times(c.B, c.A), c.A);

    /// <summary>v × a / 255, rounded.</summary>
    public static byte Times(byte v, byte a) => (byte)(((v * a) + 127) / 255);

    public static RColor WithAlpha(this RColor c, float alpha) => c with { A = ToByte(alpha * (c.A / 255f)) };

    /// <summary>A steady colour for a sprite with no picture yet, so it still shows where it is.</summary>
    public static RColor Placeholder(string id)
    {
        var h = (uint)StringComparer.Ordinal.GetHashCode(id);
        return new RColor((byte)(80 + (h % 160)), (byte)(80 + ((h >> 8) % 160)), (byte)(80 + ((h >> 16) % 160)), (byte)255);
    }

    private static byte Mix(byte v, float target, float t) => (byte)Math.Clamp(v + ((target - v) * t), 0f, 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
