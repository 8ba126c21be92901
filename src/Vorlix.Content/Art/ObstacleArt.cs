/*
 * Paints one obstacle column per call: Draw picks a painter by kind number and hands it to
 * Canvas.Render, which splits the 896 rows into seven bands and runs the painter once for each,
 * possibly at the same time. A painter must therefore draw the same on every run and keep no
 * changing state. Each lays the shaft first, then its surface detail, then the cap over the joint.
 * They share the shaft's measures, and Cylinder for round shading.
 */
namespace Vorlix.Content.Art;

/// <summary>
/// The six column kinds. Drawn cap-up in a 12 × 140 design box (one unit = 0.1 world unit);
/// the shaft runs off the bottom edge so a column can be sunk into the ground or sky at any length.
/// </summary>
internal static class ObstacleArt
{
    public const int WidthPx = 77;
    public const int HeightPx = 896;
    private const float UnitsWide = 12f;
    private const float InkUnits = 0.42f;
    private const float ShaftLeft = 1.4f;
    private const float ShaftRight = 10.6f;
    private const float CapTop = 0.7f;
    private const float CapBottom = 9.2f;
    /// <summary>
    /// Lies past the picture's lower edge, which is at about 139.6 units (896 pixels at 77 / 12
    /// pixels per unit), so the shaft's bottom rim stays out of view.
    /// </summary>
    private const float OffBottom = 150f;

    /// <summary>
    /// Kinds run from 0 to 5. Draw gives 0 and any number without a case to Metal, so a new kind
    /// needs its own case as well as a higher count.
    /// </summary>
    public const int KindCount = 6;

    public static Picture Draw(string id, int kind)
    {
        Action<Canvas> draw = kind switch
        {
            1 => Pipe,
            2 => Sandstone,
            3 => Candy,
            4 => Ice,
            5 => Brick,
            _ => Metal,
        };
        return Canvas.Render(id, WidthPx, HeightPx, UnitsWide, draw);
    }

    /// <summary>Rounded-column shading: dark at both rims, a bright band left of centre.</summary>
    private static Paint Cylinder(float left, float right, Rgba baseColour, Rgba dark, Rgba light) =>
        Paint.Linear(left, 0, right, 0, dark, baseColour, light, baseColour, baseColour, dark);

    /// <summary>
    /// Starts 1 unit above the cap's bottom, so the cap, drawn later, hides the shaft's top rim.
    /// </summary>
    private static Shape Shaft => Shape.Rect(ShaftLeft, CapBottom - 1, ShaftRight, OffBottom);

    private static Shape Cap(float radius) => Shape.Rect(0.5f, CapTop, 11.5f, CapBottom, radius);

    private static void Pipe(Canvas c)
    {
        c.Outlined(Shaft, Cylinder(ShaftLeft, ShaftRight, Palette.Leaf, Palette.LeafDark, Palette.LeafLight), InkUnits);
        c.Fill(Shape.Rect(ShaftLeft, CapBottom, ShaftRight, CapBottom + 1.4f), Palette.LeafDark, 0.55f);
        c.Fill(Shape.Rect(3.1f, CapBottom + 2, 3.9f, OffBottom, 0.4f), Palette.Paper, 0.45f);
        c.Outlined(Cap(0.9f), Cylinder(0.5f, 11.5f, Palette.Leaf, Palette.LeafDark, Palette.LeafLight), InkUnits);
        c.Fill(Shape.Rect(0.5f, CapBottom - 1.6f, 11.5f, CapBottom), Palette.LeafDark, 0.5f);
        c.Fill(Shape.Rect(2.3f, CapTop + 1.2f, 3.2f, CapBottom - 2.4f, 0.45f), Palette.Paper, 0.6f);
    }

    private static void Sandstone(Canvas c)
    {
        var grain = Paint.Of((x, y) =>
        {
            var baseColour = Cylinder(ShaftLeft, ShaftRight, Palette.Sand, Palette.SandDark, Palette.SandLight).At(x, y);
            // Scaling x by 1.3 but y by only 0.35 stretches the noise into upright streaks, nearly
            // four times as tall as wide.
            return Rgba.Lerp(baseColour, Palette.SandDark, Noise.Value(x * 1.3f, y * 0.35f, 2) * 0.25f);
        });
        c.Outlined(Shaft, grain, InkUnits);
        foreach (var fx in new[] { 3.6f, 6f, 8.4f })
        {
            c.Fill(Shape.Rect(fx - 0.35f, CapBottom + 1, fx + 0.35f, OffBottom, 0.35f), Palette.SandDark, 0.45f);
            c.Fill(Shape.Rect(fx + 0.35f, CapBottom + 1, fx + 0.7f, OffBottom), Palette.SandLight, 0.5f);
        }

        for (var y = CapBottom + 14f; y < OffBottom; y += 16f)
        {
            c.Fill(Shape.Rect(ShaftLeft, y, ShaftRight, y + 0.35f), Palette.SandDark.Darker(0.2f), 0.7f);
        }

        var capPaint = Cylinder(0.5f, 11.5f, Palette.Sand, Palette.SandDark, Palette.SandLight);
        c.Outlined(Shape.Rect(1f, 4.6f, 11f, CapBottom, 0.5f), capPaint, InkUnits);
        c.Outlined(Shape.Rect(0.5f, CapTop, 11.5f, 4.6f, 0.5f), capPaint, InkUnits);
        c.Fill(Shape.Rect(0.9f, CapTop + 0.4f, 11.1f, CapTop + 1.1f, 0.3f), Palette.SandLight, 0.8f);
        c.Fill(Shape.Path(0.35f, (1.6f, 7f), (10.4f, 7f)), Palette.SandDark, 0.6f);
    }

    private static void Candy(Canvas c)
    {
        Paint Stripes(float left, float right) => Paint.Of((x, y) =>
        {
            // The diagonal pattern repeats every 1.82 units across and every 3.33 down, half candy
            // and half paper.
            var stripe = (((x * 0.55f) + (y * 0.3f)) % 1f) < 0.5f ? Palette.Candy : Palette.Paper;
            var t = (x - left) / (right - left);
            var shade = MathF.Abs(t - 0.38f) * 1.1f;
            // Brightest at 38% of the width. Shade is 0.42 at the left edge and 0.68 at the right,
            // so only the part past about 83% darkens. Both branches give the plain stripe at 0.5,
            // so no step shows there.
            return shade > 0.5f ? Rgba.Lerp(stripe, stripe.Darker(0.5f), (shade - 0.5f) * 1.6f) : Rgba.Lerp(stripe.Lighter(0.25f), stripe, shade * 2f);
        });
        c.Outlined(Shaft, Stripes(ShaftLeft, ShaftRight), InkUnits);
        c.Fill(Shape.Rect(3f, CapBottom + 1, 3.8f, OffBottom, 0.4f), Palette.Paper, 0.35f);
        var cap = Shape.Rect(0.4f, CapTop, 11.6f, CapBottom - 0.6f, 3.2f);
        c.Outlined(cap, Cylinder(0.4f, 11.6f, Palette.Candy, Palette.CandyDark, Palette.Candy.Lighter(0.35f)), InkUnits);
        var drips = Shape.Rect(0.9f, CapBottom - 3f, 11.1f, CapBottom - 0.8f, 1f);
        foreach (var (dx, len) in new[] { (2.2f, 2.6f), (4.6f, 1.6f), (7f, 3.2f), (9.5f, 1.9f) })
        {
            // Each drip starts inside the icing band and is joined to it before outlining, so one
            // rim runs round the whole instead of lines crossing it.
            drips = drips.Or(Shape.Rect(dx - 0.7f, CapBottom - 2f, dx + 0.7f, CapBottom + len, 0.7f));
        }

        c.Outlined(drips, Palette.Paper, InkUnits * 0.8f);
        c.Fill(Shape.Oval(3.6f, CapTop + 2f, 2.2f, 0.8f), Palette.Paper, 0.8f, 0.4f);
        foreach (var (sx, sy, col) in new[] { (6.5f, 3.2f, Palette.Hazard), (8.8f, 2.2f, Palette.HeroTealLight), (9.5f, 4.5f, Palette.Paper) })
        {
            c.Fill(Shape.Line(sx - 0.4f, sy - 0.3f, sx + 0.4f, sy + 0.3f, 0.5f), col);
        }
    }

    private static void Ice(Canvas c)
    {
        var body = Cylinder(ShaftLeft, ShaftRight, Palette.Ice, Palette.IceDark, Palette.IceLight);
        // A dark ice colour replaces the default ink rim; the crown passes the same one so that
        // cap and shaft match.
        c.Outlined(Shaft, body, InkUnits, Palette.IceDark.Darker(0.55f));
        for (var y = CapBottom + 4f; y < OffBottom; y += 11f)
        {
            // The facet slopes 5 units down to the right and stops at the shaft's sides, leaving
            // the rim uncovered.
            var facet = Shape.Poly((ShaftLeft, y), (ShaftRight, y + 5f), (ShaftRight, y + 7f), (ShaftLeft, y + 2f));
            c.Fill(facet, Palette.IceLight, 0.35f);
            c.Fill(Shape.Line(ShaftLeft, y + 2f, ShaftRight, y + 7f, 0.2f), Palette.IceDark, 0.4f);
        }

        var crown = Shape.Poly(
            (0.4f, CapBottom), (0.4f, 4.5f), (1.8f, 1.6f), (3.2f, 4f), (4.6f, 0.3f), (6f, 3.4f),
            (7.4f, 0.5f), (8.8f, 3.8f), (10.2f, 1.5f), (11.6f, 4.5f), (11.6f, CapBottom));
        c.Outlined(crown, Cylinder(0.4f, 11.6f, Palette.Ice, Palette.IceDark, Palette.IceLight), InkUnits, Palette.IceDark.Darker(0.55f));
        c.Fill(Shape.Poly((1.8f, 2.4f), (2.6f, 4.2f), (1.4f, 6f)), Palette.IceLight, 0.8f);
        c.Fill(Shape.Poly((4.6f, 1.2f), (5.4f, 3.8f), (4.1f, 6.5f)), Palette.IceLight, 0.7f);
        c.Fill(Shape.Path(0.25f, (0.6f, 6.6f), (11.4f, 6.6f)), Palette.IceDark, 0.5f);
        c.Fill(Shape.Star(8.2f, 5.6f, 4, 1.3f, 0.3f), Rgba.White);
    }

    private static void Brick(Canvas c)
    {
        var bricks = Paint.Of((x, y) =>
        {
            var row = (int)MathF.Floor(y / 2.4f);
            // Odd rows shift by half a brick, 1.7 of 3.4 units, so upright joints do not line up
            // from row to row.
            var bx = x + (row % 2 == 0 ? 0f : 1.7f);
            var col = (int)MathF.Floor(bx / 3.4f);
            var fx = bx - (col * 3.4f);
            var fy = y - (row * 2.4f);
            // Mortar takes the first 0.35 units at the top and left of each cell. Point (5, 10) is
            // in row 4, column 1, with fx 1.6 and fy 0.4: just past the mortar, on the brick's
            // lighter top edge.
            if (fy < 0.35f || fx < 0.35f)
            {
                return Palette.Mortar.Darker(0.15f);
            }

            // Hashing column and row, not x and y, gives the whole brick one tint.
            var tint = Rgba.Lerp(Palette.Brick, Palette.BrickDark, Noise.Hash(col, row, 5) * 0.45f);
            tint = fy < 0.75f ? tint.Lighter(0.18f) : fy > 2.05f ? tint.Darker(0.15f) : tint;
            // Darkens x below about 2.04 and above about 9.04, which makes the flat wall look
            // round, with the wider shadow on the right.
            var edge = MathF.Abs(((x - ShaftLeft) / (ShaftRight - ShaftLeft)) - 0.45f);
            return edge > 0.38f ? tint.Darker(0.25f) : tint;
        });
        c.Outlined(Shaft, bricks, InkUnits);
        var stone = Cylinder(0.4f, 11.6f, Palette.Mortar, Palette.Mortar.Darker(0.35f), Palette.Paper);
        // The three upper blocks reach 0.6 units into the wall and are joined with it before
        // outlining, so no rim runs across their feet.
        var battlement = Shape.Rect(0.4f, 3.4f, 11.6f, CapBottom, 0.4f)
            .Or(Shape.Rect(0.4f, CapTop, 3.2f, 4f, 0.4f))
            .Or(Shape.Rect(4.6f, CapTop, 7.4f, 4f, 0.4f))
            .Or(Shape.Rect(8.8f, CapTop, 11.6f, 4f, 0.4f));
        c.Outlined(battlement, stone, InkUnits);
        c.Fill(Shape.Path(0.3f, (0.5f, 6.3f), (11.5f, 6.3f)), Palette.Mortar.Darker(0.4f), 0.7f);
        c.Fill(Shape.Path(0.3f, (6f, 6.3f), (6f, CapBottom)), Palette.Mortar.Darker(0.4f), 0.7f);
    }

    private static void Metal(Canvas c)
    {
        c.Outlined(Shaft, Cylinder(ShaftLeft, ShaftRight, Palette.Metal, Palette.MetalDark, Palette.MetalLight), InkUnits);
        for (var y = CapBottom + 2.5f; y < OffBottom; y += 4.5f)
        {
            foreach (var rx in new[] { 2.4f, 9.6f })
            {
                c.Fill(Shape.Circle(rx, y, 0.55f), Paint.Radial(rx - 0.2f, y - 0.2f, 0.7f, Palette.MetalLight.Lighter(0.4f), Palette.MetalDark));
            }
        }

        // A step of 18 is four rivet steps of 4.5, so each seam falls between two rivets: the
        // first is at 27.2, between 25.2 and 29.7. Change the two steps together.
        for (var y = CapBottom + 18f; y < OffBottom; y += 18f)
        {
            c.Fill(Shape.Rect(ShaftLeft, y, ShaftRight, y + 0.3f), Palette.MetalDark.Darker(0.3f));
        }

        var hazard = Paint.Of((x, y) => (((x + y) * 0.35f) % 1f) < 0.5f ? Palette.Hazard : Palette.Ink);
        c.Outlined(Cap(0.5f), Cylinder(0.5f, 11.5f, Palette.Metal, Palette.MetalDark, Palette.MetalLight), InkUnits);
        c.Fill(Shape.Rect(1.2f, 3f, 10.8f, 6.9f, 0.3f), hazard);
        // Taking away the inner rectangle leaves a frame 0.3 units wide, which covers the ends of
        // the stripes.
        c.Fill(Shape.Rect(1.2f, 3f, 10.8f, 6.9f, 0.3f).Minus(Shape.Rect(1.5f, 3.3f, 10.5f, 6.6f, 0.2f)), Palette.Ink);
        foreach (var bx in new[] { 1.6f, 10.4f })
        {
            c.Fill(Shape.Circle(bx, 1.9f, 0.6f), Paint.Radial(bx - 0.2f, 1.7f, 0.8f, Palette.MetalLight.Lighter(0.4f), Palette.MetalDark));
            c.Fill(Shape.Circle(bx, 8f, 0.6f), Paint.Radial(bx - 0.2f, 7.8f, 0.8f, Palette.MetalLight.Lighter(0.4f), Palette.MetalDark));
        }
    }
}
