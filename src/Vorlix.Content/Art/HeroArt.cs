/*
 * Paints a hero in flight or hurt by stacking small part painters, each covering what lies before
 * it. Fly and Hurt make their own canvas and turn it into a picture, while DrawFlying works on a
 * canvas it is given. The two poses share the plumes, body and wing but differ in eyes and beak.
 * Colours come from a Coat, so one set of shapes serves every hero.
 */
namespace Vorlix.Content.Art;

/// <summary>The round flying heroes, drawn in a 100 × 100 design box facing right.</summary>
internal static class HeroArt
{
    public sealed record Coat(Rgba Body, Rgba Shade, Rgba Light, Rgba Belly)
    {
        /// <summary>
        /// Returns a new coat, so the shared Orange and Teal stay unchanged when Hurt tints its
        /// own.
        /// </summary>
        public Coat Tinted(Rgba towards, float t) =>
            new(Rgba.Lerp(Body, towards, t), Rgba.Lerp(Shade, towards, t), Rgba.Lerp(Light, towards, t), Rgba.Lerp(Belly, towards, t));
    }

    public static readonly Coat Orange = new(Palette.HeroOrange, Palette.HeroOrangeShade, Palette.HeroOrangeLight, Palette.HeroOrangeBelly);
    public static readonly Coat Teal = new(Palette.HeroTeal, Palette.HeroTealShade, Palette.HeroTealLight, Palette.HeroTealBelly);

    public const int SizePx = 160;
    public const float DesignUnits = 100f;
    private const float InkUnits = 3.2f;

    // Wing angle in degrees per flap frame: raised, level, lowered.
    public static readonly float[] FlapDegrees = [38f, 0f, -32f];

    public static Picture Fly(string id, Coat coat, float wingDegrees)
    {
        var c = new Canvas(SizePx, SizePx, DesignUnits);
        DrawFlying(c, coat, wingDegrees);
        return c.ToPicture(id);
    }

    /// <summary>
    /// Leaves the canvas's Transform and Clip as the caller set them, which lets the app icon reuse
    /// the hero enlarged. Order matters: the body hides the plume roots, and the wing comes last to
    /// lie over the body.
    /// </summary>
    public static void DrawFlying(Canvas c, Coat coat, float wingDegrees)
    {
        DrawPlumes(c, coat, 0f);
        var body = Shape.Oval(47, 55, 33, 31);
        DrawBody(c, coat, body, 47, 55);
        c.Fill(Shape.Oval(71, 64, 6, 3.8f), Palette.Blush, 0.7f, 2.5f);
        DrawBeak(c, 78, 56);
        DrawEye(c, 63, 42);
        DrawWing(c, coat, wingDegrees);
    }

    /// <summary>Hurt: squashed flat, X eyes and an open mouth. Frame 0 is the white flash, frame 1 the dizzy after-image.</summary>
    public static Picture Hurt(string id, Coat coat, int frame)
    {
        var c = new Canvas(SizePx, SizePx, DesignUnits);
        if (frame == 0)
        {
            c.Fill(Shape.Star(50, 58, 10, 48, 27, 0.2f), Paint.Radial(50, 58, 48, Palette.Paper, Palette.Spark, Palette.Spark.WithAlpha(0)));
            coat = coat.Tinted(Palette.Paper, 0.5f);
        }
        else
        {
            // Frames other than 0 all get this red tint, but the dizzy stars below are drawn for
            // frame 1 only.
            coat = coat.Tinted(Rgba.Hex(0xFF5A5A), 0.22f);
        }

        // The squashed body's top is at y 38 instead of 24, so the head plumes drop by 16 to stay
        // rooted in it.
        DrawPlumes(c, coat, 16f);
        var body = Shape.Oval(50, 63, 39, 25);
        DrawBody(c, coat, body, 50, 63);
        DrawWing(c, coat, 62f);
        DrawOpenBeak(c, 80, 62);
        foreach (var (ex, ey) in new[] { (58f, 50f), (73f, 51f) })
        {
            c.Fill(Shape.Line(ex - 5, ey - 5, ex + 5, ey + 5, 3.4f).Or(Shape.Line(ex - 5, ey + 5, ex + 5, ey - 5, 3.4f)), Palette.Ink);
        }

        if (frame == 1)
        {
            foreach (var (sx, sy) in new[] { (30f, 22f), (55f, 16f), (78f, 25f) })
            {
                c.Outlined(Shape.Star(sx, sy, 5, 7, 3.2f).Grow(0.6f), Palette.Spark, 2f);
            }
        }

        return c.ToPicture(id);
    }

    /// <summary>
    /// The values cx and cy must be the centre of the body shape, since the shading, belly and
    /// gloss are all placed from them.
    /// </summary>
    private static void DrawBody(Canvas c, Coat coat, Shape body, float cx, float cy)
    {
        c.Fill(body.Grow(InkUnits), Palette.Ink);
        c.Fill(body, Paint.Radial(cx - 12, cy - 14, 46, coat.Light, coat.Body, coat.Body, coat.Shade));
        // Cut to 2.5 units inside the body's edge: in flight the belly oval reaches down to y 86,
        // level with the body's lowest point, and would otherwise spill over the rim.
        var belly = Shape.Oval(cx + 10, cy + 15, 24, 16).And(body.Grow(-2.5f));
        c.Fill(belly, Paint.Linear(0, cy, 0, cy + 30, coat.Belly, Rgba.Lerp(coat.Belly, coat.Light, 0.6f)), 0.95f, 1.5f);
        c.Fill(Shape.Oval(cx - 13, cy - 19, 10, 5).Turn(-30, cx - 13, cy - 19), Palette.Paper, 0.65f, 3f);
    }

    /// <summary>
    /// Only the two head plumes move by drop; the tail plumes keep their place. Each turns about a
    /// point near its root, which the body later covers.
    /// </summary>
    private static void DrawPlumes(Canvas c, Coat coat, float drop)
    {
        foreach (var (x, y, deg) in new[] { (40f, 22f + drop, -20f), (49f, 20f + drop, 12f) })
        {
            c.Outlined(Shape.Oval(x, y, 4.5f, 9).Turn(deg, x, y + 6), Paint.Linear(0, y - 9, 0, y + 9, coat.Light, coat.Body), 2.6f);
        }

        foreach (var (y, deg) in new[] { (49f, -25f), (58f, 10f) })
        {
            c.Outlined(Shape.Oval(14, y, 10, 4.6f).Turn(deg, 20, y), Paint.Linear(4, 0, 22, 0, coat.Shade, coat.Body), 2.6f);
        }
    }

    private static void DrawBeak(Canvas c, float x, float y, float degrees = 0f)
    {
        var beak = Shape.Poly((x, y - 7), (x + 15, y), (x, y + 7)).Grow(1.8f).Turn(degrees, x, y);
        c.Outlined(beak, Paint.Linear(0, y - 8, 0, y + 8, Palette.BeakLight, Palette.Beak), InkUnits * 0.8f);
        c.Fill(Shape.Line(x + 1, y, x + 12, y, 1.4f).Turn(degrees, x, y), Palette.Beak.Darker(0.35f));
    }

    /// <summary>A beak gaping in an "ouch": upper and lower halves apart around a dark mouth.</summary>
    private static void DrawOpenBeak(Canvas c, float x, float y)
    {
        // The dark mouth goes down first, so both beak halves overlap it and it shows only in the
        // gap between them.
        c.Outlined(Shape.Poly((x, y - 4), (x + 12, y - 5), (x + 10, y + 6), (x, y + 4)).Grow(1f), Palette.Tomato.Darker(0.5f), InkUnits * 0.8f);
        var upper = Shape.Poly((x - 1, y - 9), (x + 17, y - 7.5f), (x - 1, y - 2)).Grow(1.4f);
        var lower = Shape.Poly((x - 1, y + 2), (x + 13, y + 8), (x - 1, y + 8)).Grow(1.4f);
        c.Outlined(upper, Paint.Linear(0, y - 10, 0, y - 1, Palette.BeakLight, Palette.Beak), InkUnits * 0.8f);
        c.Outlined(lower, Paint.Linear(0, y + 1, 0, y + 9, Palette.Beak, Palette.Beak.Darker(0.2f)), InkUnits * 0.8f);
    }

    private static void DrawEye(Canvas c, float x, float y)
    {
        c.Outlined(Shape.Oval(x, y, 11.5f, 13), Paint.Linear(0, y - 13, 0, y + 13, Rgba.White, Rgba.Hex(0xDDE6F5)), InkUnits * 0.8f);
        c.Fill(Shape.Oval(x + 4, y + 1.5f, 6, 7), Palette.Ink);
        c.Fill(Shape.Circle(x + 6.2f, y - 1.8f, 2.5f), Rgba.White);
        c.Fill(Shape.Circle(x + 2.2f, y + 4.8f, 1.1f), Rgba.White, 0.8f);
    }

    private static void DrawWing(Canvas c, Coat coat, float degrees)
    {
        // The wing lies mostly left of the fixed pivot (44, 57), so a positive angle lifts its
        // tip. The line below takes the same pivot and angle to stay on the wing.
        var wing = Shape.Oval(33, 60, 16, 9.5f).Turn(degrees, 44, 57);
        c.Outlined(wing, Paint.Linear(20, 50, 44, 68, coat.Light, coat.Body), InkUnits * 0.85f);
        c.Fill(Shape.Path(1.6f, (24, 61), (33, 63), (41, 61)).Turn(degrees, 44, 57), coat.Shade, 0.8f);
    }
}
