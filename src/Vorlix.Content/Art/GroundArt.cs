/*
 * Paints two pictures that repeat sideways: Draw builds the strip from back to front, soil,
 * pebbles, grass, then blades, and Soil paints the plain earth that goes beneath it. Both use a
 * wrapping canvas, where a shape crossing the right edge carries on at the left. The scatter comes
 * from Noise.Hash on the loop index, with a different second number for each property within a
 * picture.
 */
namespace Vorlix.Content.Art;

/// <summary>
/// The ground strip: a grassy lip over layered soil, 200 × 100 design units. Every wave and
/// noise period divides the tile width, and the canvas wraps, so copies butt together without a seam.
/// </summary>
internal static class GroundArt
{
    public const int WidthPx = 256;
    public const int HeightPx = 128;
    private const float Units = 200f;
    private const float Tau = MathF.PI * 2f;

    public static Picture Draw(string id)
    {
        var c = new Canvas(WidthPx, HeightPx, Units, wrapX: true);
        var soil = Paint.Of((x, y) =>
        {
            var layer = Paint.Linear(0, 20, 0, 100, Palette.Soil, Palette.SoilDark).At(x, y);
            // The inner sine bends the layers up and down twice per tile; only where the outer one
            // passes 0.55 is 0.12 of dark added, so the bands have hard edges.
            var band = MathF.Sin((y * 0.22f) + (MathF.Sin(x * Tau / 100f) * 1.4f)) > 0.55f ? 0.12f : 0f;
            // The last argument, 20, equals 200 units times 0.1: change scale and period together,
            // or the noise breaks at the seam.
            return Rgba.Lerp(layer, Palette.SoilDark.Darker(0.2f), band + (Noise.Value(x * 0.1f, y * 0.1f, 3, 20) * 0.18f));
        });
        c.Fill(Shape.Rect(0, 18, Units, 101), soil);

        for (var i = 0; i < 14; i++)
        {
            var px = Noise.Hash(i, 1, 7) * Units;
            var py = 38 + (Noise.Hash(i, 2, 7) * 56);
            var r = 2.2f + (Noise.Hash(i, 3, 7) * 3.2f);
            var pebble = Shape.Oval(px, py, r * 1.3f, r);
            c.Fill(pebble.Grow(1.2f), Palette.SoilDark.Darker(0.35f), 0.8f);
            c.Fill(pebble, Paint.Linear(0, py - r, 0, py + r, Palette.StoneLight, Palette.Stone));
        }

        static float Top(float x) => 9f + (2.2f * MathF.Sin(x * Tau * 3f / Units));
        static float Bottom(float x) => 24f + (4.5f * MathF.Abs(MathF.Sin(x * MathF.PI * 8f / Units)));
        // Both edges are measured straight up and down, not at right angles, which is close enough
        // on these gentle slopes. The box must hold the lowest scallop, 24 + 4.5 = 28.5, since
        // Fill visits only pixels near the bounds.
        var grass = Shape.Custom(new Box(0, 0, Units, 30), (x, y) => MathF.Max(Top(x) - y, y - Bottom(x)));
        c.Fill(grass.Grow(2.2f), Palette.LeafDark.Darker(0.45f));
        c.Fill(grass, Paint.Linear(0, 6, 0, 30, Palette.LeafLight, Palette.Leaf, Palette.LeafDark));
        // A band 2.2 units thick, centred 2.6 below the grass top: where Top is 9 it runs from
        // 10.5 to 12.7.
        var lip = Shape.Custom(new Box(0, 0, Units, 20), (x, y) => MathF.Abs(y - Top(x) - 2.6f) - 1.1f);
        c.Fill(lip, Palette.LeafLight.Lighter(0.35f), 0.8f);

        for (var i = 0; i < 20; i++)
        {
            var bx = (i * Units / 20f) + (Noise.Hash(i, 4, 7) * 6f);
            // Puts the blade's foot 2 units inside the grass, so no gap opens under it.
            var by = Top(bx) + 1f;
            var h = 5f + (Noise.Hash(i, 5, 7) * 4f);
            var lean = (Noise.Hash(i, 6, 7) - 0.5f) * 5f;
            var blade = Shape.Poly((bx - 2.2f, by + 1), (bx + lean, by - h), (bx + 2.2f, by + 1));
            c.Fill(blade.Grow(1.6f), Palette.LeafDark.Darker(0.45f));
            c.Fill(blade, Palette.Leaf);
        }

        for (var i = 0; i < 6; i++)
        {
            var fx = (i + 0.4f) * Units / 6f;
            c.Fill(Shape.Oval(fx, 20, 3.5f, 1.6f), Palette.LeafDark, 0.5f);
        }

        return c.ToPicture(id);
    }

    /// <summary>Soil below the strip, 200 × 600 design units: it carries on the strip's dark bottom layer, darkening with depth.</summary>
    public static Picture Soil(string id)
    {
        // Half the strip's pixel density: 128 × 384 pixels for 200 × 600 units.
        var c = new Canvas(WidthPx / 2, WidthPx / 2 * 3, Units, wrapX: true);
        c.Fill(Shape.Rect(0, 0, Units, 601), Paint.Of((x, y) =>
        {
            var layer = Paint.Linear(0, 0, 0, 600, Palette.SoilDark, Palette.SoilDark.Darker(0.45f)).At(x, y);
            return Rgba.Lerp(layer, Palette.SoilDark.Darker(0.3f), Noise.Value(x * 0.08f, y * 0.08f, 5, 16) * 0.3f);
        }));
        for (var i = 0; i < 10; i++)
        {
            var pebble = Shape.Oval(Noise.Hash(i, 1, 9) * Units, 30 + (Noise.Hash(i, 2, 9) * 540), 4f, 3f);
            c.Fill(pebble.Grow(1.2f), Palette.SoilDark.Darker(0.5f), 0.7f);
            c.Fill(pebble, Palette.Stone, 0.8f);
        }
        return c.ToPicture(id);
    }
}
