/*
 * Paints the app icon, a flying hero cropped by a rounded tile, on a canvas of its own, and the
 * jump buttons through Canvas.Render, which cuts their 256 rows into two bands and so runs
 * DrawJump once for each.
 */
namespace Vorlix.Content.Art;

/// <summary>The app icon and the round on-screen jump buttons, one per player colour.</summary>
internal static class ButtonArt
{
    public const int IconPx = 64;
    public const int PanelPx = 256;
    private const float Units = 100f;

    public static Picture Icon(string id) => Icon(id, IconPx);

    /// <summary>The icon at any size: the desktop's menu entry wants a larger one than the window.</summary>
    public static Picture Icon(string id, int pixels)
    {
        var c = new Canvas(pixels, pixels, Units);
        var tile = Shape.Rect(3, 3, 97, 97, 22);
        c.Fill(tile.Grow(2.5f), Palette.Ink);
        c.Fill(tile, Paint.Linear(0, 0, 0, 100, Palette.SkyHigh, Palette.SkyLow));
        c.Clip = tile;
        c.Fill(Shape.Circle(20, 88, 26).Or(Shape.Circle(80, 96, 30)), Palette.Paper, 0.8f);
        // Points land at 1.35 times their place plus the offset: the body's left edge, x 14, goes
        // to -17.1 and is cut by the tile, while the beak's point, x 93, goes to about 89.6. The
        // clip itself ignores this transform.
        c.Transform = (-36f, -12f, 1.35f);
        HeroArt.DrawFlying(c, HeroArt.Orange, 20f);
        c.Transform = (0, 0, 1);
        c.Fill(Shape.Oval(28, 12, 18, 5), Palette.Paper, 0.35f, 3f);
        return c.ToPicture(id);
    }

    public static Picture Jump(string id, HeroArt.Coat coat) => Canvas.Render(id, PanelPx, PanelPx, Units, c => DrawJump(c, coat));

    private static void DrawJump(Canvas c, HeroArt.Coat coat)
    {
        c.Fill(Shape.Circle(50, 53, 46), Palette.Ink, 0.35f, 5f);
        c.Fill(Shape.Circle(50, 50, 46), Palette.Ink);
        c.Fill(Shape.Circle(50, 50, 43.5f), Paint.Linear(0, 8, 0, 94, coat.Body, coat.Shade));
        // The face sits 2 units above the ring's centre, leaving 3.5 units of ring over it and 7.5
        // under it, which makes the button look raised.
        var face = Shape.Circle(50, 48, 38);
        c.Fill(face, Paint.Radial(42, 34, 48, coat.Light, coat.Body, coat.Shade));
        c.Fill(Shape.Oval(50, 26, 28, 13).And(face), Palette.Paper, 0.3f, 3f);
        var arrow = Shape.Poly((50, 19), (76, 48), (60, 48), (60, 76), (40, 76), (40, 48), (24, 48)).Grow(2.5f);
        c.Fill(arrow.Move(0, 4), coat.Shade.Darker(0.35f), 0.7f, 2f);
        c.Outlined(arrow, Paint.Linear(0, 18, 0, 78, Rgba.White, Palette.Paper, Rgba.Lerp(Palette.Paper, coat.Belly, 0.8f)), 3f);
    }
}
