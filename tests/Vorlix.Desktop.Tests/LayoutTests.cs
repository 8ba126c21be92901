/*
 * Checks the window arithmetic and key bookkeeping as plain calculations, with no window opened.
 * The layout cases cover how the canvas is placed in a framebuffer, how a pointer position maps
 * back, and how large the first window may be. The key cases replay presses and releases from two
 * sources and compare the changes the game would see.
 */
using System.Numerics;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

public class LayoutTests
{
    [Theory]
    // canvas, framebuffer -> x, y, scale
    [InlineData(720, 1280, 540, 960, 0, 0, 0.75)]
    [InlineData(720, 1280, 1280, 720, 437, 0, 0.5625)]
    [InlineData(1280, 720, 540, 960, 0, 328, 0.421875)]
    [InlineData(1280, 720, 2560, 1440, 0, 0, 2)]
    public void The_canvas_is_centred_at_the_largest_scale_that_fits(float cw, float ch, float fw, float fh, float x, float y, float scale)
    {
        var box = WindowLayout.Fit(new Vector2(cw, ch), new Vector2(fw, fh));
        // Offsets are whole pixels with the fraction dropped: a 720 wide canvas at 0.5625 fills
        // 405 of 1280, leaving 437.5 a side, and 437 is expected.
        Assert.Equal((x, y), (box.X, box.Y));
        Assert.Equal(scale, box.Scale, 4);
        // The pointer maps back onto the same canvas point.
        var p = new Vector2(cw * 0.3f, ch * 0.8f);
        Assert.True(Vector2.Distance(p, box.ToCanvas(box.ToFramebuffer(p))) < 1e-3f);
    }

    /// <summary>
    /// The expected sizes stay within nine tenths of the monitor: for a height of 1024 that is
    /// 921.6, so 540 x 960 shrinks to 518 x 922, while at 1080 the limit of 972 leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 1024, 518, 922)]
    [InlineData(1280, 720, 1280, 1024, 1152, 648)]
    public void The_first_window_fits_the_monitor_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowLayout.FitToMonitor((w, h), mw, mh));

    /// <summary>Enter and the keypad's Enter (sources 1 and 2) are one key of the game: "+1" presses source 1, "-1" lets it go.</summary>
    [Theory]
    [InlineData("+1 -1", "down up")]
    [InlineData("+1 +2 -1 -2", "down up")]
    [InlineData("+1 +2 -2 -1", "down up")]
    [InlineData("+1 +1 -1", "down up")]
    [InlineData("-1 +1 -1 -1", "down up")]
    [InlineData("+1 -1 +2 -2", "down up down up")]
    public void Keys_that_are_one_key_of_the_game_go_down_with_the_first_and_up_with_the_last(string presses, string expected)
    {
        var holders = new KeyHolders();
        var seen = new List<string>();
        foreach (var step in presses.Split(' '))
        {
            var source = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            // Press and Release return true only when the shared key changes state, so a repeated
            // press or a release of something not held adds nothing to seen.
            if (step[0] == '+' ? holders.Press(source, Key.Return) : holders.Release(source, Key.Return))
            {
                seen.Add(step[0] == '+' ? "down" : "up");
            }
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
