/*
 * Paints one text input per call, back to front: ring, box, border, then clipped text and caret.
 * The draw first obtains the caret's offset from a per-field cache, because the horizontal scroll,
 * the text's origin and the caret all derive from it. A focused field with a composition takes a
 * separate route that draws the line in three pieces; otherwise the text, or failing that the
 * placeholder, is drawn whole. The cache and a scratch array of code points carry over between
 * calls.
 */
using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Draws a text field: its box, its text or placeholder clipped to the box, a focus ring and a
/// blinking caret. Text an input method is still composing shows at the caret, underlined, with
/// the caret after it. The caret's place is measured only when the text or caret moves.
/// </summary>
internal sealed class FieldPainter(FontAtlas font, TextPainter text, Painter painter)
{
    private const float PlaceholderAlpha = 0.45f;
    private const float UnderlinePixels = 2f;

    private readonly Dictionary<TextInput, CaretPlace> carets = [];
    private int[] prefix = new int[64];

    /// <summary>
    /// X is the width of the text before the caret and ComposedWidth that of the composition, both
    /// unscrolled; the fields before them are the inputs they were measured from, and MovedAt is
    /// when the blink restarts.
    /// </summary>
    private record struct CaretPlace(string Text, int Caret, string Composition, int Generation, float Size, float X, float ComposedWidth, double MovedAt);

    /// <summary>Where the caret was last drawn, in canvas units: the input method's candidate window goes there.</summary>
    public UiBox CaretBox { get; private set; }

    public void Draw(TextInput f, UiBox box, double now)
    {
        var rect = new RectF(box.X, box.Y, box.Width, box.Height);
        var round = UiStyle.Roundness(UiStyle.FieldCornerRadius, box.Width, box.Height);
        if (f.HasFocus)
        {
            // Filled before the box, which then covers all but a rim; the radius grows by the
            // ring's width so both outlines curve alike.
            var ring = UiStyle.FocusRingWidthPixels;
            var outer = new RectF(rect.X - ring, rect.Y - ring, rect.Width + (2 * ring), rect.Height + (2 * ring));
            painter.FillRoundedRect(outer, UiStyle.Roundness(UiStyle.FieldCornerRadius + ring, outer.Width, outer.Height), UiStyle.Focus);
        }
        painter.FillRoundedRect(rect, round, f.Background.ToRgba());
        painter.RoundedRectLines(rect, round, UiStyle.EdgeWidthPixels, f.HasFocus ? UiStyle.Focus : UiStyle.FieldEdge);

        var pad = UiStyle.FieldPaddingPixels;
        var inner = new UiBox(box.X + pad, box.Y, box.Width - (2 * pad), box.Height);
        var place = CaretX(f, now);
        // With an inner width of 200, a caret 2 wide and caretAt 230, scroll is 32, so the caret
        // lands at 198 and ends exactly at the inner edge.
        var caretAt = place.X + place.ComposedWidth;
        // Keep the caret in view when the text is wider than the box.
        var scroll = MathF.Max(0f, caretAt - inner.Width + UiStyle.CaretWidthPixels);
        painter.Clip(inner.X, box.Y, inner.Width + 1, box.Height);
        var colour = f.TextColor.ToRgba();
        var composing = f.HasFocus && f.Composition.Length > 0;
        if (composing)
        {
            DrawComposing(f, inner, scroll, place, colour);
        }
        else if (f.Text.Length > 0)
        {
            text.DrawIn(text.For(f, f.Text), inner with { X = inner.X - scroll }, f.FontSize, TextAlign.Left, colour, outline: false);
        }
        else if (f.Placeholder.Length > 0)
        {
            text.DrawIn(text.For(f, f.Placeholder, slot: 1), inner, f.FontSize, TextAlign.Left, colour.WithAlpha(PlaceholderAlpha), outline: false);
        }
        var h = f.FontSize * 1.1f;
        var x = inner.X + caretAt - scroll;
        var top = box.Y + ((box.Height - h) * 0.5f);
        if (f.HasFocus)
        {
            CaretBox = new UiBox(x, top, UiStyle.CaretWidthPixels, h);
        }
        // Visible for the first half of each blink period; counting from MovedAt shows the caret
        // at once after typing or moving. At 1 Hz it is on for 0.5 s, then off for 0.5 s.
        var blinkOn = ((now - place.MovedAt) * UiStyle.CaretBlinkHertz * 2.0 % 2.0) < 1.0;
        if (f.HasFocus && blinkOn)
        {
            painter.FillRect(x, top, UiStyle.CaretWidthPixels, h, colour);
        }
        painter.NoClip();
    }

    /// <summary>The text before the caret, the composition underlined, then the text after it.</summary>
    private void DrawComposing(TextInput f, UiBox inner, float scroll, CaretPlace place, Rgba colour)
    {
        var all = text.For(f, f.Text);
        var caret = Math.Min(f.Caret, f.Text.Length);
        // The caret counts UTF-16 units but Codepoints is split by runes: in "a😀b" a caret of 3
        // means 2 code points.
        var before = CountRunes(f.Text.AsSpan(0, caret));
        var y = MathF.Round(inner.Y + ((inner.Height - f.FontSize) * 0.5f));
        var x0 = MathF.Round(inner.X - scroll);
        text.Draw(all.Codepoints.AsSpan(0, before), new Vector2(x0, y), f.FontSize, colour, outline: false);
        var composed = text.For(f, f.Composition, slot: 2);
        var cx = x0 + place.X;
        text.Draw(composed, new Vector2(cx, y), f.FontSize, colour, outline: false);
        painter.FillRect(cx, y + f.FontSize, place.ComposedWidth, UnderlinePixels, colour);
        var after = all.Codepoints.AsSpan(before, all.Length - before);
        var gap = f.FontSize * TextPainter.SpacingPerSize;
        text.Draw(after, new Vector2(cx + place.ComposedWidth + gap, y), f.FontSize, colour, outline: false);
    }

    private static int CountRunes(ReadOnlySpan<char> s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes())
        {
            n++;
        }
        return n;
    }

    private CaretPlace CaretX(TextInput f, double now)
    {
        // Strings are compared by reference, which is cheap each frame; an equal but distinct
        // string merely causes a new measurement.
        if (carets.TryGetValue(f, out var p) && ReferenceEquals(p.Text, f.Text) && p.Caret == f.Caret && ReferenceEquals(p.Composition, f.Composition)
            && p.Generation == font.Generation && p.Size == f.FontSize)
        {
            return p;
        }
        var caret = Math.Min(f.Caret, f.Text.Length);
        var n = 0;
        // Sized in UTF-16 units, which is enough because a rune takes at least one.
        if (prefix.Length < caret)
        {
            prefix = new int[caret * 2];
        }
        foreach (var rune in f.Text.AsSpan(0, caret).EnumerateRunes())
        {
            prefix[n++] = rune.Value;
        }
        var x = n == 0 ? 0f : text.Measure(prefix.AsSpan(0, n), f.FontSize).X;
        var composedWidth = f.Composition.Length == 0 ? 0f : text.Measure(text.For(f, f.Composition, slot: 2), f.FontSize).X;
        // A changed font generation or size re-measures without restarting the blink; a null Text
        // means the field had no entry yet.
        var moved = p.Text is null || p.Caret != f.Caret || !ReferenceEquals(p.Text, f.Text) || !ReferenceEquals(p.Composition, f.Composition) ? now : p.MovedAt;
        p = new CaretPlace(f.Text, f.Caret, f.Composition, font.Generation, f.FontSize, x, composedWidth, moved);
        carets[f] = p;
        return p;
    }
}
