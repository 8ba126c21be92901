using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The two ways a frame is drawn: straight into the window at the letterbox's scale (what the
/// player sees), and the plain way through an off-screen canvas of the scene's logical size (the
/// reference the first is compared with, see <see cref="RenderingComparison"/>).
/// </summary>
internal sealed unsafe class DrawPaths(SdlWindow window, Painter painter, SpritePainter sprites, WidgetPainter widgets, TextPainter text) : IDisposable
{
    private GpuTexture? canvas;

    /// <summary>
    /// Draws the canvas straight into the window at the letterbox's scale, so each window pixel is
    /// drawn once (through an off-screen canvas of the logical size, a portrait window drew 1.78
    /// times its pixels and then copied them). The window is cleared only where the view leaves
    /// some of it uncovered: the camera's view is always opaque.
    /// </summary>
    public void Straight(Scene scene, double now, bool paused)
    {
        var size = scene.Ui.CanvasSize;
        var (pw, ph) = window.PixelSize;
        var fb = new Vector2(pw, ph);
        var box = WindowLayout.Fit(size, fb);
        var covered = box.X <= 0 && box.Y <= 0 && size.X * box.Scale >= fb.X && size.Y * box.Scale >= fb.Y
            && scene.MainCamera is { } camera && camera.Owner.ActiveInHierarchy
            && camera.Viewport is { X: <= 0, Y: <= 0 } vp && vp.Width >= size.X && vp.Height >= size.Y;
        if (!covered)
        {
            painter.Clear(UiStyle.Letterbox);
        }
        painter.Begin(box);
        Canvas(scene, size, now, paused);
        painter.Flush();
    }

    /// <summary>
    /// The plain way, kept as the reference the window's drawing is compared with: every layer
    /// into an off-screen canvas of the scene's logical size, then scaled into the window.
    /// </summary>
    public void ThroughCanvas(Scene scene, double now, bool paused)
    {
        var size = scene.Ui.CanvasSize;
        var (w, h) = (Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
        if (canvas is null || canvas.Width != w || canvas.Height != h)
        {
            canvas?.Dispose();
            canvas = GpuTexture.Create(window.Renderer, w, h, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET);
        }
        painter.Submit();
        SDL_SetRenderTarget(window.Renderer, canvas.Handle);
        painter.Clear(UiStyle.Letterbox);
        painter.Begin(new Letterbox(0, 0, 1f));
        sprites.Straightforward = text.Straightforward = true;
        Canvas(scene, size, now, paused);
        sprites.Straightforward = text.Straightforward = false;
        painter.Submit();
        SDL_SetRenderTarget(window.Renderer, null);

        painter.Clear(UiStyle.Letterbox);
        var (pw, ph) = window.PixelSize;
        var box = WindowLayout.Fit(size, new Vector2(pw, ph));
        painter.Begin(new Letterbox(0, 0, 1f));
        // Copied as it is: blending again here would mix the letterbox colour into translucent places.
        painter.Texture(canvas, new RectF(0, 0, w, h), new RectF(box.X, box.Y, size.X * box.Scale, size.Y * box.Scale), Vector2.Zero, 0f, Rgba.White, Blending.Replace);
        painter.Submit();
    }

    /// <summary>The frame as the window shows it, and the same frame the plain way; then the window's again, to present.</summary>
    public void Compare(Scene scene, double now, bool paused, RenderingComparison compare)
    {
        // Magenta under each: whatever either way leaves undrawn shows.
        painter.Clear(Rgba.Magenta);
        Straight(scene, now, paused);
        painter.Submit();
        RenderingComparison.Save(window.Renderer, compare.WindowPath);
        painter.Clear(Rgba.Magenta);
        ThroughCanvas(scene, now, paused);
        RenderingComparison.Save(window.Renderer, compare.ReferencePath);
        painter.Clear(Rgba.Magenta);
        Straight(scene, now, paused);
        painter.Submit();
        compare.Done();
    }

    private void Canvas(Scene scene, Vector2 size, double now, bool paused)
    {
        sprites.Draw(scene);
        widgets.Draw(scene.Ui, now);
        if (paused)
        {
            widgets.DrawPaused(size);
        }
    }

    public void Dispose() => canvas?.Dispose();
}
