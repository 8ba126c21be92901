/*
 * Turns the UI's widget list into fills, outlines, textures and text. Prepare asks the text
 * painter for the entries, and Draw then walks the same list, asks for them again by widget and
 * paints what is shown. Input fields are handed whole to their own painter. DrawPaused lays a
 * dimmed screen with two lines over the canvas and relies on entries that Prepare made, so Prepare
 * has to run first.
 */
using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>Draws the canvas's widgets in their order, each kind in the shared style.</summary>
internal sealed class WidgetPainter(TextureStore textures, TextPainter text, FieldPainter fields, Painter painter)
{
    /// <summary>
    /// Null until the first Prepare, then kept for the painter's lifetime; DrawPaused uses both
    /// without a null check.
    /// </summary>
    private TextEntry? paused;
    private TextEntry? pausedHint;

    /// <summary>
    /// Asks for every text first, so a new character reloads the font once, before anything is drawn.
    /// Hidden widgets too: their entries and glyphs are then ready before they show (the HUD when a
    /// game starts), instead of being made in the middle of play.
    /// </summary>
    public void Prepare(UiSystem ui)
    {
        var widgets = ui.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            switch (widgets[i])
            {
                case Label l:
                    text.For(l, l.Text);
                    break;
                case Button b:
                    text.For(b, b.Text);
                    break;
                case Toggle t:
                    text.For(t, t.Text);
                    break;
                case TextInput f:
                    text.For(f, f.Text);
                    // A field has three texts under one owner, so the placeholder and the
                    // composition take slots of their own. FieldPainter's texts and these must
                    // agree on the numbers.
                    text.For(f, f.Placeholder, slot: 1);
                    text.For(f, f.Composition, slot: 2);
                    break;
            }
        }
        paused ??= text.Get("Paused");
        pausedHint ??= text.Get("Press P to play on");
    }

    /// <summary>
    /// Later widgets paint over earlier ones, so list order is depth order. The time only matters
    /// to input fields, which get it passed on.
    /// </summary>
    public void Draw(UiSystem ui, double now)
    {
        var widgets = ui.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsShown)
            {
                continue;
            }
            var box = w.Rect.Box;
            switch (w)
            {
                case Panel p:
                    DrawPanel(p, box);
                    break;
                case UiImage img:
                    DrawPicture(img.SpriteId, box, img.Color.ToRgba());
                    break;
                case Label l:
                    text.DrawIn(text.For(l, l.Text), box, l.FontSize, l.Align, l.ShownColor.ToRgba(), l.Outline);
                    break;
                case Button b:
                    DrawButton(b, box);
                    break;
                case Toggle t:
                    DrawToggle(t, box);
                    break;
                case TextInput f:
                    fields.Draw(f, box, now);
                    break;
            }
        }
    }

    public void DrawPaused(Vector2 canvas)
    {
        painter.FillRect(0, 0, (int)canvas.X, (int)canvas.Y, UiStyle.PausedDim);
        // The title's box starts one font size above the middle, and the hint's box begins where
        // it ends: on a canvas 720 high the title spans 264 to 398.4 and the hint 398.4 to 452.8.
        var middle = new UiBox(0, (canvas.Y * 0.5f) - UiStyle.PausedFontPixels, canvas.X, UiStyle.PausedFontPixels * 1.4f);
        text.DrawIn(paused!, middle, UiStyle.PausedFontPixels, TextAlign.Centre, Rgba.White, outline: true);
        var below = middle with { Y = middle.Y + middle.Height, Height = UiStyle.PausedHintFontPixels * 1.6f };
        text.DrawIn(pausedHint!, below, UiStyle.PausedHintFontPixels, TextAlign.Centre, Rgba.White, outline: true);
    }

    private void DrawPanel(Panel p, UiBox box)
    {
        var rect = new RectF(box.X, box.Y, box.Width, box.Height);
        // Fill and outline share one roundness, so the edge follows the filled corners.
        var round = UiStyle.Roundness(p.CornerRadius, box.Width, box.Height);
        painter.FillRoundedRect(rect, round, p.Color.ToRgba());
        painter.RoundedRectLines(rect, round, UiStyle.EdgeWidthPixels, UiStyle.PanelEdge);
    }

    private void DrawButton(Button b, UiBox box)
    {
        // A pressed button sinks by this much and loses its shadow. Face and text are both placed
        // from the moved rect, so they sink together; the widget's own box stays put.
        var drop = b.IsPressed ? UiStyle.PressedDropPixels : 0f;
        var rect = new RectF(box.X, box.Y + drop, box.Width, box.Height);
        var round = UiStyle.Roundness(UiStyle.ButtonCornerRadius, box.Width, box.Height);
        // Pressed wins over hovered, as a button under the pointer can be both.
        var shade = b.IsPressed ? UiStyle.PressedDarken : b.IsHovered ? UiStyle.HoverLighten : 0f;
        if (!b.IsPressed)
        {
            // Painted before the face, which covers all but the strip that sticks out below.
            painter.FillRoundedRect(rect with { Y = rect.Y + UiStyle.ShadowDropPixels }, round, UiStyle.Shadow);
        }
        // Without a sprite id, or when the store has no texture for it, the button falls back to a
        // plain rounded fill.
        if (b.SpriteId is { Length: > 0 } sprite && textures.TryGet(sprite, out var face))
        {
            DrawTexture(face, rect, Rgba.White.Shade(shade));
        }
        else
        {
            var fill = b.Color.ToRgba().Shade(shade);
            painter.FillRoundedRect(rect, round, fill);
            // Shaded from the fill, not the base colour, so the edge follows hover and press too.
            painter.RoundedRectLines(rect, round, UiStyle.EdgeWidthPixels, fill.Shade(UiStyle.EdgeLighten));
        }
        if (b.Text.Length > 0)
        {
            text.DrawIn(text.For(b, b.Text), new UiBox(rect.X, rect.Y, rect.Width, rect.Height), b.FontSize, TextAlign.Centre, b.TextColor.ToRgba(), outline: false);
        }
    }

    private void DrawToggle(Toggle t, UiBox box)
    {
        // A box 60 high gives a track 37.2 high and about 67 wide, centred 11.4 below the top; a
        // box 100 high meets the cap and gets 44 by 79.2.
        var h = MathF.Min(box.Height * UiStyle.TrackHeightShare, UiStyle.TrackMaxHeightPixels);
        var w = h * UiStyle.TrackAspect;
        var track = new RectF(box.X, box.Y + ((box.Height - h) * 0.5f), w, h);
        var colour = t.IsOn ? t.Color.ToRgba() : UiStyle.TrackOff;
        if (t.IsHovered)
        {
            colour = colour.Shade(UiStyle.HoverLighten);
        }
        painter.FillRoundedRect(track, 1f, colour);
        // Leaves 3 units of track around the knob: a 44 high track gets a radius of 19.
        var r = (h * 0.5f) - 3f;
        // The centre sits half the track's height from either end, the middle of the rounded end,
        // so the gap stays even around the knob.
        var knobX = t.IsOn ? track.X + w - (h * 0.5f) : track.X + (h * 0.5f);
        painter.FillCircle(new Vector2(knobX, track.Y + (h * 0.5f) + 1.5f), r, UiStyle.Shadow);
        painter.FillCircle(new Vector2(knobX, track.Y + (h * 0.5f)), r, UiStyle.Knob);
        // The label gets the width left after track and gap: 206.8 of a 300 wide box with a
        // full-size track.
        var label = new UiBox(box.X + w + UiStyle.TrackTextGapPixels, box.Y, box.Width - w - UiStyle.TrackTextGapPixels, box.Height);
        text.DrawIn(text.For(t, t.Text), label, t.FontSize, TextAlign.Left, Rgba.White, outline: true);
    }

    private void DrawPicture(string id, UiBox box, Rgba tint)
    {
        var rect = new RectF(box.X, box.Y, box.Width, box.Height);
        if (textures.TryGet(id, out var texture))
        {
            DrawTexture(texture, rect, tint);
        }
        else
        {
            painter.FillRect(rect.X, rect.Y, rect.Width, rect.Height, Colors.Placeholder(id).WithAlpha(tint.A / 255f));
        }
    }

    /// <summary>Textures hold premultiplied alpha (see <see cref="TextureStore"/>).</summary>
    private void DrawTexture(GpuTexture texture, RectF rect, Rgba tint) =>
        painter.Texture(texture, new RectF(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, tint.Premultiplied(), Blending.Over);
}
