namespace Vorlix.Content.Art;

/// <summary>
/// Sky over sea, one design unit per pixel. Kept pale and soft so the outlined sprites read on top.
/// It scrolls with wrap-around, so the canvas wraps and every wave length divides the width. The wide
/// picture is the same scene spread over more sea, so a wide view shows one sun, not two.
/// </summary>
internal static class BackgroundArt
{
    public const int WidthPx = 768;
    public const int WideWidthPx = 945;
    public const int HeightPx = 1024;
    private const float HorizonY = 700f;
    private const float Tau = MathF.PI * 2f;

    public static Picture Draw(string id) => Canvas.Render(id, WidthPx, HeightPx, WidthPx, c => DrawOn(c, WidthPx), wrapX: true);

    public static Picture DrawWide(string id) => Canvas.Render(id, WideWidthPx, HeightPx, WideWidthPx, c => DrawOn(c, WideWidthPx), wrapX: true);

    /// <summary>The scene laid out for 768 units across, its places stretched to <paramref name="width"/> units.</summary>
    private static void DrawOn(Canvas c, int width)
    {
        var sx = width / 768f;
        c.Fill(Shape.Rect(0, 0, width, HorizonY + 2), Paint.Linear(0, 0, 0, HorizonY, Palette.SkyHigh, Rgba.Lerp(Palette.SkyHigh, Palette.SkyLow, 0.55f), Palette.SkyLow));
        c.Fill(Shape.Circle(520 * sx, 300, 240), Paint.Radial(520 * sx, 300, 240, Palette.Paper.WithAlpha(0.45f), Palette.Paper.WithAlpha(0)));
        c.Fill(Shape.Circle(520 * sx, 300, 46), Palette.Paper, 0.75f, 10f);

        // Far, faint clouds first, then the big near ones; two straddle the seam on purpose.
        Cloud(c, 120 * sx, 180, 0.7f, 0.45f);
        Cloud(c, 420 * sx, 120, 0.55f, 0.4f);
        Cloud(c, 700 * sx, 260, 0.6f, 0.45f);
        Cloud(c, 250 * sx, 420, 1.1f, 0.8f);
        Cloud(c, 610 * sx, 520, 1f, 0.75f);
        Cloud(c, 20 * sx, 590, 0.9f, 0.7f);

        var islands = new[] { (150f, 120f, 34f), (230f, 70f, 20f), (560f, 150f, 42f), (745f, 90f, 26f) };
        foreach (var (at, w, h) in islands)
        {
            var ix = at * sx;
            var hill = Shape.Oval(ix, HorizonY + 4, w, h).And(Shape.Rect(ix - w, HorizonY - h, ix + w, HorizonY + 2));
            c.Fill(hill, Paint.Linear(0, HorizonY - h, 0, HorizonY, Rgba.Lerp(Palette.Haze, Palette.Leaf, 0.25f), Palette.Haze), 0.9f);
            c.Fill(Shape.Oval(ix - (w * 0.3f), HorizonY - (h * 0.6f), w * 0.35f, h * 0.18f), Palette.Paper, 0.2f, 6f);
        }

        c.Fill(Shape.Rect(0, HorizonY, width, HeightPx + 1), Paint.Linear(0, HorizonY, 0, HeightPx, Rgba.Lerp(Palette.Sea, Palette.SkyLow, 0.35f), Palette.Sea, Palette.SeaDeep));
        c.Fill(Shape.Rect(0, HorizonY, width, HorizonY + 3), Palette.Paper, 0.5f);

        var rows = new[] { (728f, 6, 3f, 0.25f), (762f, 4, 4f, 0.25f), (806f, 6, 5f, 0.22f), (860f, 3, 6f, 0.2f), (922f, 4, 7f, 0.18f), (990f, 3, 8f, 0.16f) };
        for (var r = 0; r < rows.Length; r++)
        {
            var (y0, shortWaves, amp, alpha) = rows[r];
            var waves = (int)MathF.Round(shortWaves * sx);
            var phase = r * 1.7f;
            var k = Tau * waves / width;
            var dashK = k * 2f;
            var line = Shape.Custom(new Box(0, y0 - amp - 4, width, y0 + amp + 4), (x, y) =>
            {
                var f = y0 + (amp * MathF.Sin((x * k) + phase));
                var slope = amp * k * MathF.Cos((x * k) + phase);
                var across = (MathF.Abs(y - f) / MathF.Sqrt(1 + (slope * slope))) - (1f + (amp * 0.25f));
                var along = (0.2f - MathF.Sin((x * dashK) + (phase * 2f))) / dashK;
                return MathF.Max(across, along);
            });
            c.Fill(line, Palette.Paper, alpha);
        }
    }

    private static void Cloud(Canvas c, float x, float y, float size, float opacity)
    {
        var puff = Shape.Circle(x, y, 46 * size)
            .Or(Shape.Circle(x - (52 * size), y + (16 * size), 32 * size))
            .Or(Shape.Circle(x + (50 * size), y + (12 * size), 36 * size))
            .Or(Shape.Circle(x + (16 * size), y - (22 * size), 34 * size))
            .And(Shape.Rect(x - (120 * size), y - (120 * size), x + (120 * size), y + (40 * size)));
        var shade = Paint.Linear(0, y - (60 * size), 0, y + (40 * size), Palette.Paper, Palette.Paper, Rgba.Lerp(Palette.Paper, Palette.SkyHigh, 0.35f));
        c.Fill(puff, shade, opacity, 6f);
    }
}
