/*
 * Paints the impact burst in four layers around one centre, from back to front: a soft glow, a
 * large star, a smaller one and a bright core. Each gradient's radius equals the outer radius of
 * its shape, so its last stop falls on the outermost points.
 */
namespace Vorlix.Content.Art;

/// <summary>The impact starburst: additive-looking white core, warm rays, alpha reaching 0 well before the edge.</summary>
internal static class SparkArt
{
    public const int SizePx = 72;

    public static Picture Draw(string id)
    {
        var c = new Canvas(SizePx, SizePx, 100f);
        // The last stop keeps Flame's hue at alpha 0, so the blend does not drift towards black as
        // it fades.
        var fade = Paint.Radial(50, 50, 48, Palette.Paper, Palette.Spark, Palette.Flame.WithAlpha(0.7f), Palette.Flame.WithAlpha(0));
        c.Fill(Shape.Circle(50, 50, 48), Paint.Radial(50, 50, 48, Palette.Spark.WithAlpha(0.7f), Palette.Flame.WithAlpha(0.25f), Palette.Flame.WithAlpha(0)));
        c.Fill(Shape.Star(50, 50, 8, 48, 11), fade, 1f, 2f);
        // Turned by 22.5 degrees, its rays fall between those of the large star.
        c.Fill(Shape.Star(50, 50, 8, 30, 9, MathF.PI / 8), Paint.Radial(50, 50, 30, Rgba.White, Palette.Spark, Palette.Spark.WithAlpha(0)), 1f, 2f);
        c.Fill(Shape.Circle(50, 50, 12), Paint.Radial(50, 50, 12, Rgba.White, Rgba.White.WithAlpha(0.6f)), 1f, 4f);
        return c.ToPicture(id);
    }
}
