using System.Numerics;
using Vorlix.Platform;
using Vorlix.Platform.Raylib;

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
        Assert.Equal((x, y), (box.X, box.Y));
        Assert.Equal(scale, box.Scale, 4);
        // The pointer maps back onto the same canvas point.
        var p = new Vector2(cw * 0.3f, ch * 0.8f);
        Assert.True(Vector2.Distance(p, box.ToCanvas(box.ToFramebuffer(p))) < 1e-3f);
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 1024, 518, 922)]
    [InlineData(1280, 720, 1280, 1024, 1152, 648)]
    public void The_first_window_fits_the_monitor_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowLayout.FitToMonitor((w, h), mw, mh));

    [Fact]
    public void A_press_shorter_than_a_frame_still_goes_down_then_up()
    {
        var tracker = new KeyTracker();
        var input = new InputState();
        tracker.Down(Key.Space); // seen only in the press queue
        tracker.Flush(input);
        Assert.True(input.GetKeyDown(Key.Space));
        input.BeginFrame();
        tracker.Flush(input);
        Assert.False(input.GetKey(Key.Space));
        Assert.Contains(input.Events, e => e.Kind == InputEventKind.KeyUp && e.Key == Key.Space);
    }

    [Fact]
    public void A_held_key_goes_down_once()
    {
        var tracker = new KeyTracker();
        var input = new InputState();
        for (var frame = 0; frame < 3; frame++)
        {
            tracker.Down(Key.W);
            tracker.Flush(input);
        }
        Assert.Single(input.Events, e => e.Kind == InputEventKind.KeyDown);
    }
}
