/*
 * Draws the three pickup sprites, each on a new Canvas that is turned into a Picture under the
 * given id. Every method builds shapes in design units and paints them from back to front, so the
 * order of the calls decides what covers what. Colours come from Palette, gradients from Paint and
 * the rock's grain from Noise. The methods share only constants, and their coordinates are fixed,
 * so a sprite comes out the same each time.
 */
namespace Vorlix.Content.Art;

/// <summary>The floating things: burger and carrot to collect, a rock to dodge. 100 × 100 design box.</summary>
internal static class PickupArt
{
    /// <summary>
    /// The 100-unit design box spans 112 pixels, so one unit is 1.12 pixels and the 3.4-unit ink
    /// line nearly 4.
    /// </summary>
    public const int SizePx = 112;
    private const float Units = 100f;
    private const float InkUnits = 3.4f;

    public static Picture Burger(string id)
    {
        var c = new Canvas(SizePx, SizePx, Units);
        c.Outlined(Shape.Rect(17, 66, 83, 82, 8), Paint.Linear(0, 66, 0, 82, Palette.BunLight, Palette.Bun), InkUnits);
        c.Outlined(Shape.Rect(12, 55, 88, 68, 6.5f), Paint.Linear(0, 55, 0, 68, Palette.Patty.Lighter(0.25f), Palette.Patty), InkUnits);
        c.Fill(Shape.Path(1.8f, (20, 60), (36, 60)).Or(Shape.Path(1.8f, (56, 61), (74, 61))), Palette.Patty.Lighter(0.35f));
        // The points at y = 63 and y = 62 are drips hanging below the slice's edge at 55, over the
        // patty already painted there.
        var cheese = Shape.Poly((14, 50), (86, 50), (86, 55), (70, 55), (64, 63), (58, 55), (34, 55), (27, 62), (21, 55), (14, 55));
        c.Outlined(cheese.Grow(1f), Palette.Cheese, InkUnits * 0.8f);
        var lettuce = Shape.Rect(13, 44, 87, 50, 3);
        // Nine circles, at x = 14, 23 and so on to 86, give the leaf its frilled lower edge,
        // reaching y = 54.4. The steps are whole numbers, so the float comparison does include 86.
        for (var x = 14f; x <= 86f; x += 9f)
        {
            lettuce = lettuce.Or(Shape.Circle(x, 50, 4.4f));
        }

        c.Outlined(lettuce, Paint.Linear(0, 44, 0, 55, Palette.LeafLight, Palette.Leaf), InkUnits * 0.8f);
        // Cutting the oval at its centre line, y = 47, leaves a dome with a flat base.
        var bun = Shape.Oval(50, 47, 38, 30).And(Shape.Rect(0, 0, 100, 47)).Grow(0.5f);
        c.Outlined(bun, Paint.Radial(40, 24, 46, Palette.BunLight.Lighter(0.2f), Palette.BunLight, Palette.Bun), InkUnits);
        foreach (var (x, y, deg) in new[] { (35f, 30f, -30f), (50f, 25f, 10f), (64f, 31f, 40f), (43f, 39f, 70f), (58f, 40f, -10f), (72f, 40f, 20f), (28f, 41f, -60f) })
        {
            c.Fill(Shape.Oval(x, y, 2.8f, 1.6f).Turn(deg, x, y), Palette.Paper);
        }

        c.Fill(Shape.Oval(33, 27, 8, 3.5f).Turn(-28, 33, 27), Palette.Paper, 0.55f, 2f);
        return c.ToPicture(id);
    }

    public static Picture Carrot(string id)
    {
        // Parts are laid out upright and then turned by this angle about the same pivot (50, 54),
        // which keeps them aligned. The leaves end up at the top right and the tip at the bottom
        // left.
        const float Tilt = 42f;
        var c = new Canvas(SizePx, SizePx, Units);
        foreach (var (deg, len) in new[] { (-32f, 20f), (0f, 25f), (32f, 20f) })
        {
            // Each leaf ends at y = 24 and rises by len. It is first fanned about the crown at
            // (50, 26), then tilted with the whole carrot; the pivots differ, so swapping the
            // turns would move the leaf. The body, painted later, hides the roots.
            var leaf = Shape.Oval(50, 24 - (len * 0.5f), 5.5f, len * 0.5f).Turn(deg, 50, 26).Turn(Tilt, 50, 54);
            c.Outlined(leaf, Paint.Linear(0, 0, 0, 30, Palette.LeafLight, Palette.LeafDark), InkUnits * 0.8f);
        }

        var body = Shape.Poly((37, 26), (63, 26), (52, 92), (48, 92)).Grow(4.5f).Turn(Tilt, 50, 54);
        // The gradient is not turned with the body: its points are positions in the finished
        // picture.
        c.Outlined(body, Paint.Linear(30, 30, 72, 70, Palette.Carrot.Lighter(0.3f), Palette.Carrot, Palette.CarrotDark), InkUnits);
        foreach (var (y, x0, x1) in new[] { (38f, 36f, 46f), (50f, 54f, 62f), (61f, 40f, 48f), (72f, 52f, 56f) })
        {
            c.Fill(Shape.Line(x0, y, x1, y + 1, 2f).Turn(Tilt, 50, 54), Palette.CarrotDark);
        }

        c.Fill(Shape.Line(40, 32, 43, 60, 3f).Turn(Tilt, 50, 54), Palette.Paper, 0.5f, 1.5f);
        return c.ToPicture(id);
    }

    /// <summary>A faceted boulder lit from the top left: light top, mid front, dark right and underside.</summary>
    public static Picture Rock(string id)
    {
        var c = new Canvas(SizePx, SizePx, Units);
        (float, float) l = (12, 66), tl = (18, 40), t1 = (34, 22), t2 = (58, 14), tr = (78, 24), r = (90, 46), br = (88, 70);
        (float, float) b1 = (72, 86), b2 = (44, 90), bl = (22, 82), m1 = (36, 44), m2 = (64, 38), m3 = (70, 62), m4 = (40, 64);
        // The corners are named because neighbouring faces share them; moving one moves every face
        // and ridge that meets there.
        var rock = Shape.Poly(l, tl, t1, t2, tr, r, br, b1, b2, bl).Grow(1.2f);
        c.Fill(Shape.Oval(52, 92, 36, 5), Palette.Ink, 0.25f, 6f);
        // Painted before the faces, so only the 3.4 units beyond the silhouette stay visible as an
        // outline.
        c.Fill(rock.Grow(InkUnits), Palette.Ink);
        var faces = new (Shape Face, Rgba Colour)[]
        {
            (Shape.Poly(tl, t1, t2, tr, m2, m1), Palette.StoneLight),
            (Shape.Poly(l, tl, m1, m4, bl), Rgba.Lerp(Palette.StoneLight, Palette.Stone, 0.55f)),
            (Shape.Poly(m1, m2, m3, m4), Palette.Stone),
            (Shape.Poly(m2, tr, r, br, m3), Palette.StoneDark),
            (Shape.Poly(bl, m4, m3, br, b1, b2), Palette.StoneDark.Darker(0.25f)),
        };
        foreach (var (face, colour) in faces)
        {
            // One noise cell is about 4.5 units wide. The blend goes at most 0.6 of the way to a
            // tone darkened by 0.3, so at most 18% towards the shade colour.
            var grain = Paint.Of((x, y) => Rgba.Lerp(colour, colour.Darker(0.3f), Noise.Value(x * 0.22f, y * 0.22f, 9) * 0.6f));
            // Growing makes neighbours overlap and closes the seams between them; the intersection
            // keeps the growth off the ink rim.
            c.Fill(face.Grow(0.6f).And(rock), grain);
        }

        // The first four pairs go round the front face, the other four join its corners to the
        // outline.
        foreach (var (a, z) in new[] { (m1, m2), (m2, m3), (m3, m4), (m4, m1), (tl, m1), (m2, tr), (m4, bl), (m3, br) })
        {
            c.Fill(Shape.Line(a.Item1, a.Item2, z.Item1, z.Item2, 1.6f).And(rock), Palette.Ink, 0.35f);
        }

        c.Fill(Shape.Path(2.2f, (52, 41), (49, 50), (55, 56), (51, 63)), Palette.Ink, 0.8f);
        c.Fill(Shape.Path(2.6f, (30, 28), (50, 19), (60, 19)), Palette.Paper, 0.7f, 1.5f);
        c.Fill(Shape.Path(1.8f, (22, 44), (34, 48)), Palette.Paper, 0.45f, 1f);
        c.Fill(Shape.Circle(76, 60, 2).Or(Shape.Circle(58, 80, 2.2f)).Or(Shape.Circle(28, 70, 1.6f)), Palette.StoneDark.Darker(0.45f), 0.7f);
        return c.ToPicture(id);
    }
}
