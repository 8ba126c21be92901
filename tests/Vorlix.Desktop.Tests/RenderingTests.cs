namespace Vorlix.Desktop.Tests;

/// <summary>
/// The window draws the canvas with shortcuts that must not change the picture (straight into the
/// window at its scale, culled sprites, no background under an opaque one, opaque sprites
/// unblended, baked text outlines). The game saves one frame both ways, as the window draws it and
/// the plain way, so the comparison holds whatever the layout of the day puts on the screen.
/// </summary>
public class RenderingTests
{
    /// <summary>
    /// Edges differ: drawn at window size, a shape's edge falls on whole pixels; drawn large and
    /// scaled down, it blends into the next row; baked text outlines round a little differently (together ~0.13% of the start panel's pixels, mean ~0.9).
    /// A missing or misplaced layer differs far more.
    /// </summary>
    private const double MaxMeanDifference = 1.5;
    private const int FarOffChannel = 64;
    private const double MaxFarOffShare = 0.003;

    [SkippableTheory]
    [InlineData("start panel", false, false)]
    [InlineData("game in progress", true, false)]
    [InlineData("landscape start panel", false, true)]
    public void The_window_shows_what_the_plain_way_of_drawing_shows(string screen, bool playing, bool landscape)
    {
        var renders = Paths.NewTempDir();
        using var game = GameProcess.Start(extraArgs: playing ? "--demo" : "", env: ("VORLIX_TEST_RENDER_DIR", renders));
        var state = playing
            ? game.WaitFor(s => s.Playing && s.AnyObstacle && s.Presented > 120, 30_000)
            : game.WaitFrames(30);
        Assert.True(!playing || state.Playing && state.AnyObstacle, "the demo game should be under way with obstacles on the field");
        if (landscape)
        {
            game.Click(state.Widget("Toggle_direction").Centre);
            state = game.WaitFor(s => s.CanvasWidth > s.CanvasHeight, 3_000);
            Assert.True(state.CanvasWidth > state.CanvasHeight, "the direction switch should turn the view to landscape");
            game.WaitFrames(5);
        }

        var (window, reference) = Compare(game, renders, "frame");

        Assert.Equal((reference.Width, reference.Height), (window.Width, window.Height));
        long sum = 0;
        var farOff = 0;
        var holes = 0;
        for (var y = 0; y < window.Height; y++)
        {
            for (var x = 0; x < window.Width; x++)
            {
                var (a, b) = (window.Pixel(x, y), reference.Pixel(x, y));
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                sum += d;
                farOff += d > FarOffChannel ? 1 : 0;
                holes += a == (255, 0, 255) && b != (255, 0, 255) ? 1 : 0;
            }
        }
        var pixels = (double)window.Width * window.Height;
        Assert.True(holes == 0, $"{screen}: {holes} pixels were left undrawn");
        Assert.True(sum / pixels < MaxMeanDifference, $"{screen}: mean difference {sum / pixels:F2} per pixel");
        Assert.True(farOff / pixels < MaxFarOffShare, $"{screen}: {farOff} pixels ({farOff / pixels:P2}) differ by more than {FarOffChannel}");
    }

    private static (Screenshot Window, Screenshot Reference) Compare(GameProcess game, string dir, string name)
    {
        File.WriteAllText(Path.Combine(dir, name + ".request"), "");
        var window = Path.Combine(dir, name + ".window.ppm");
        var reference = Path.Combine(dir, name + ".reference.ppm");
        var end = Environment.TickCount64 + 10_000;
        while (!(File.Exists(window) && File.Exists(reference)) && Environment.TickCount64 < end)
        {
            Thread.Sleep(30);
        }
        Assert.True(File.Exists(window) && File.Exists(reference), "the game did not save the frame both ways");
        return (Screenshot.Load(window), Screenshot.Load(reference));
    }
}
