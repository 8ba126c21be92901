namespace Vorlix.Content.Art;

/// <summary>
/// The band beside the landscape view that carries the HUD: deep sea-night blue, a few stars, a
/// swell of waves at its foot and a pale rule down both long edges, one design unit per pixel.
/// </summary>
internal static class SideBandArt
{
    public const int WidthPx = 308;
    public const int HeightPx = 720;
    private const float Tau = MathF.PI * 2f;

    private static readonly Rgba Night = Rgba.Lerp(Palette.SeaDeep, Palette.Ink, 0.6f);

    public static Picture Draw(string id) => Canvas.Render(id, WidthPx, HeightPx, WidthPx, DrawOn);

    private static void DrawOn(Canvas c)
    {
        c.Fill(Shape.Rect(0, 0, WidthPx, HeightPx), Paint.Linear(0, 0, 0, HeightPx, Night.Darker(0.3f), Night, Rgba.Lerp(Night, Palette.SeaDeep, 0.5f)));
        for (var i = 0; i < 26; i++)
        {
            var x = 14 + (Noise.Hash(i, 1, 11) * (WidthPx - 28));
            var y = 10 + (Noise.Hash(i, 2, 11) * 470);
            var r = 1.2f + (Noise.Hash(i, 3, 11) * 1.8f);
            c.Fill(Shape.Star(x, y, 4, r * 2.2f, r * 0.7f), Palette.Paper, 0.25f + (Noise.Hash(i, 4, 11) * 0.4f));
        }

        var rows = new[] { (560f, 2, 7f, 0.10f), (604f, 3, 6f, 0.14f), (646f, 2, 8f, 0.18f), (690f, 3, 6f, 0.22f) };
        foreach (var (y0, waves, amp, alpha) in rows)
        {
            var k = Tau * waves / WidthPx;
            var swell = Shape.Custom(new Box(0, y0 - amp - 2, WidthPx, HeightPx), (x, y) => (y0 + (amp * MathF.Sin((x * k) + y0))) - y);
            c.Fill(swell, Palette.Sea, alpha);
        }

        foreach (var x in new[] { 3f, WidthPx - 3f })
        {
            c.Fill(Shape.Line(x, 0, x, HeightPx, 2f), Palette.Paper, 0.35f);
        }
    }
}
