/*
 * Tests Canvas by drawing shapes and reading bytes of the finished picture. Scene is one shared
 * drawing, run both through the banded Canvas.Render and on a single canvas, so the two results
 * can be compared byte for byte. The other tests draw one shape each and probe chosen pixels
 * through Alpha.
 */
using Vorlix.Content.Art;

namespace Vorlix.Content.Tests;

public class CanvasTests
{
    private static void Scene(Canvas c)
    {
        c.Fill(Shape.Rect(0, 0, 100, 200), Paint.Linear(0, 0, 0, 200, Palette.SkyHigh, Palette.SkyLow));
        // The circle reaches x = 125 on a canvas 100 units wide, so the wrapping and the clipping
        // case both have something to do.
        c.Outlined(Shape.Circle(95, 63, 30).Or(Shape.Oval(40, 130, 35, 20)), Palette.HeroOrange, 3f);
        c.Fill(Shape.Star(50, 100, 5, 40, 18).Turn(12, 50, 100), Palette.Spark, 0.6f, 6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_in_bands_gives_exactly_the_single_canvas_picture(bool wrap)
    {
        var banded = Canvas.Render("t", 160, 320, 100, Scene, wrap);
        var whole = new Canvas(160, 320, 100, wrap);
        Scene(whole);
        Assert.Equal(whole.ToPicture("t").Rgba, banded.Rgba);
    }

    [Fact]
    public void Shapes_wrap_round_a_tiling_canvas_and_are_clipped_on_a_plain_one()
    {
        var wrapped = new Canvas(100, 100, 100, wrapX: true);
        wrapped.Fill(Shape.Circle(98, 50, 10), Rgba.White);
        var plain = new Canvas(100, 100, 100);
        plain.Fill(Shape.Circle(98, 50, 10), Rgba.White);
        // The circle spans x 88 to 108; wrapped, its last 8 units land on columns 0 to 7, which
        // covers pixel 3.
        Alpha(wrapped.ToPicture("w"), 3, 50, out var wrappedLeft);
        Alpha(plain.ToPicture("p"), 3, 50, out var plainLeft);
        Assert.Equal(255, wrappedLeft);
        Assert.Equal(0, plainLeft);
    }

    [Fact]
    public void Edges_are_anti_aliased_and_colour_comes_out_unpremultiplied()
    {
        var c = new Canvas(64, 64, 64);
        c.Fill(Shape.Rect(10.5f, 0, 64, 64), Rgba.Hex(0x336699), 0.5f);
        var p = c.ToPicture("edge");
        Alpha(p, 10, 5, out var edge);
        Alpha(p, 30, 5, out var inside);
        Assert.InRange(edge, 50, 78);    // half a pixel covered at half opacity
        Assert.Equal(128, inside);
        var i = ((5 * 64) + 30) * 4;
        // Premultiplied storage would show about half of each value here, 0x33 coming out near 25
        // instead of 51.
        Assert.Equal(new byte[] { 0x33, 0x66, 0x99 }, p.Rgba[i..(i + 3)]);
    }

    private static void Alpha(Picture p, int x, int y, out int alpha) => alpha = p.Rgba[(((y * p.Width) + x) * 4) + 3];
}
