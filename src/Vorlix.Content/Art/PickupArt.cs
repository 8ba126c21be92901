namespace Vorlix.Content.Art;

/// <summary>The floating things: burger and carrot to collect, a rock to dodge. 100 × 100 design box.</summary>
internal static class PickupArt
{
    public const int SizePx = 112;
    private const float Units = 100f;
    private const float InkUnits = 3.4f;

    public static Picture Burger(string id)
    {
        var c = new Canvas(SizePx, SizePx, Units);
        c.Outlined(Shape.Rect(17, 66, 83, 82, 8), Paint.Linear(0, 66, 0, 82, Palette.BunLight, Palette.Bun), InkUnits);
        c.Outlined(Shape.Rect(12, 55, 88, 68, 6.5f), Paint.Linear(0, 55, 0, 68, Palette.Patty.Lighter(0.25f), Palette.Patty), InkUnits);
        c.Fill(Shape.Path(1.8f, (20, 60), (36, 60)).Or(Shape.Path(1.8f, (56, 61), (74, 61))), Palette.Patty.Lighter(0.35f));
        var cheese = Shape.Poly((14, 50), (86, 50), (86, 55), (70, 55), (64, 63), (58, 55), (34, 55), (27, 62), (21, 55), (14, 55));
        c.Outlined(cheese.Grow(1f), Palette.Cheese, InkUnits * 0.8f);
        var lettuce = Shape.Rect(13, 44, 87, 50, 3);
        for (var x = 14f; x <= 86f; x += 9f)
        {
            lettuce = lettuce.Or(Shape.Circle(x, 50, 4.4f));
        }

        c.Outlined(lettuce, Paint.Linear(0, 44, 0, 55, Palette.LeafLight, Palette.Leaf), InkUnits * 0.8f);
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
        const float Tilt = 42f;
        var c = new Canvas(SizePx, SizePx, Units);
        foreach (var (deg, len) in new[] { (-32f, 20f), (0f, 25f), (32f, 20f) })
        {
            var leaf = Shape.Oval(50, 24 - (len * 0.5f), 5.5f, len * 0.5f).Turn(deg, 50, 26).Turn(Tilt, 50, 54);
            c.Outlined(leaf, Paint.Linear(0, 0, 0, 30, Palette.LeafLight, Palette.LeafDark), InkUnits * 0.8f);
        }

        var body = Shape.Poly((37, 26), (63, 26), (52, 92), (48, 92)).Grow(4.5f).Turn(Tilt, 50, 54);
        c.Outlined(body, Paint.Linear(30, 30, 72, 70, Palette.Carrot.Lighter(0.3f), Palette.Carrot, Palette.CarrotDark), InkUnits);
        foreach (var (y, x0, x1) in new[] { (38f, 36f, 46f), (50f, 54f, 62f), (61f, 40f, 48f), (72f, 52f, 56f) })
        {
            c.Fill(Shape.Line(x0, y, x1, y + 1, 2f).Turn(Tilt, 50, 54), Palette.CarrotDark);
        }

        c.Fill(Shape.Line(40, 32, 43, 60, 3f).Turn(Tilt, 50, 54), Palette.Paper, 0.5f, 1.5f);
        return c.ToPicture(id);
    }

    public static Picture Rock(string id)
    {
        var c = new Canvas(SizePx, SizePx, Units);
        var rock = Shape.Poly((14, 62), (20, 36), (36, 20), (56, 14), (74, 22), (88, 42), (90, 66), (78, 84), (50, 90), (24, 84)).Grow(2f);
        var grain = Paint.Of((x, y) =>
        {
            var baseColour = Paint.Linear(24, 20, 80, 88, Palette.StoneLight, Palette.Stone, Palette.StoneDark).At(x, y);
            return Rgba.Lerp(baseColour, Palette.StoneDark, Noise.Value(x * 0.25f, y * 0.25f, 9) * 0.3f);
        });
        c.Outlined(rock, grain, InkUnits);
        c.Fill(Shape.Poly((22, 40), (36, 24), (56, 18), (60, 34), (40, 46), (22, 52)).And(rock), Palette.StoneLight, 0.55f, 1f);
        c.Fill(Shape.Poly((60, 34), (86, 44), (88, 66), (76, 82), (58, 62)).And(rock), Palette.StoneDark, 0.45f, 1f);
        c.Fill(Shape.Poly((20, 70), (40, 60), (58, 62), (76, 82), (50, 88), (26, 82)).And(rock), Palette.StoneDark.Darker(0.2f), 0.35f, 1f);
        c.Fill(Shape.Path(2.4f, (60, 34), (54, 46), (62, 56), (58, 62)), Palette.Ink, 0.85f);
        c.Fill(Shape.Path(2f, (40, 46), (34, 58), (40, 60)), Palette.Ink, 0.75f);
        c.Fill(Shape.Oval(36, 30, 8, 3.5f).Turn(-35, 36, 30), Palette.Paper, 0.6f, 2f);
        c.Fill(Shape.Circle(70, 72, 2.2f).Or(Shape.Circle(30, 72, 1.8f)).Or(Shape.Circle(76, 40, 1.6f)), Palette.StoneDark.Darker(0.3f), 0.7f);
        return c.ToPicture(id);
    }
}
