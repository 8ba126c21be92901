using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Clipping to a box of the canvas, wherever the canvas is being drawn: straight into the window
/// at the letterbox's place and scale (where raylib scales the scissor by the display's DPI
/// itself), or into an off-screen canvas of its own size.
/// </summary>
internal sealed class ScreenClip
{
    private Letterbox box = new(0, 0, 1f);
    private float dpi = 1f;

    public void IntoWindow(Letterbox letterbox)
    {
        box = letterbox;
        dpi = MathF.Max(1e-3f, RL.GetWindowScaleDPI().X);
    }

    public void IntoCanvas()
    {
        box = new Letterbox(0, 0, 1f);
        dpi = 1f;
    }

    public void Begin(float x, float y, float width, float height)
    {
        var a = box.ToFramebuffer(new(x, y));
        var b = box.ToFramebuffer(new(x + width, y + height));
        var left = (int)MathF.Floor(a.X / dpi);
        var top = (int)MathF.Floor(a.Y / dpi);
        RL.BeginScissorMode(left, top, (int)MathF.Ceiling(b.X / dpi) - left, (int)MathF.Ceiling(b.Y / dpi) - top);
    }

    public static void End() => RL.EndScissorMode();
}
