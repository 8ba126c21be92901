/*
 * Draws a field back to front: focus ring, box, edge, then text or placeholder and caret inside a
 * clip that Draw closes before returning. CaretX supplies the caret's offset from the start of the
 * text, cached per field, and Draw turns it into a sideways scroll. The cached record also holds
 * when the caret last moved, which sets the blink's phase, so successive calls need times from one
 * running clock.
 */
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// Draws a text field: its box, its text or placeholder clipped to the box, a focus ring and a
/// blinking caret. The caret's place is measured only when the text or caret moves.
/// </summary>
internal sealed class FieldPainter(FontAtlas font, TextPainter text, ScreenClip clip)
{
    private const float PlaceholderAlpha = 0.45f;

    private readonly Dictionary<TextInput, CaretPlace> carets = [];
    private byte[] prefix = new byte[256];

    private record struct CaretPlace(string Text, int Caret, int Generation, float Size, float X, double MovedAt);

    public void Draw(TextInput f, UiBox box, double now)
    {
        var rect = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var round = UiStyle.Roundness(UiStyle.FieldCornerRadius, box.Width, box.Height);
        if (f.HasFocus)
        {
            var ring = UiStyle.FocusRingWidthPixels;
            var outer = new Rectangle(rect.X - ring, rect.Y - ring, rect.Width + (2 * ring), rect.Height + (2 * ring));
            RL.DrawRectangleRounded(outer, UiStyle.Roundness(UiStyle.FieldCornerRadius + ring, outer.Width, outer.Height), UiStyle.CornerSegments, UiStyle.Focus);
        }
        RL.DrawRectangleRounded(rect, round, UiStyle.CornerSegments, f.Background.ToRaylib());
        RL.DrawRectangleRoundedLinesEx(rect, round, UiStyle.CornerSegments, UiStyle.EdgeWidthPixels, f.HasFocus ? UiStyle.Focus : UiStyle.FieldEdge);

        var pad = UiStyle.FieldPaddingPixels;
        var inner = new UiBox(box.X + pad, box.Y, box.Width - (2 * pad), box.Height);
        var place = CaretX(f, now);
        // Keep the caret in view when the text is wider than the box.
        var scroll = MathF.Max(0f, place.X - inner.Width + UiStyle.CaretWidthPixels);
        clip.Begin(inner.X, box.Y, inner.Width + 1, box.Height);
        var colour = f.TextColor.ToRaylib();
        if (f.Text.Length > 0)
        {
            text.DrawIn(text.For(f, f.Text), inner with { X = inner.X - scroll }, f.FontSize, TextAlign.Left, colour, outline: false);
        }
        else if (f.Placeholder.Length > 0)
        {
            text.DrawIn(text.For(f, f.Placeholder, second: true), inner, f.FontSize, TextAlign.Left, colour.WithAlpha(PlaceholderAlpha), outline: false);
        }
        // On for the first half of each cycle counted from the last move: at 1 Hz, lit for 0.5 s,
        // then dark for 0.5 s. A caret that has just moved is therefore visible at once.
        var blinkOn = ((now - place.MovedAt) * UiStyle.CaretBlinkHertz * 2.0 % 2.0) < 1.0;
        if (f.HasFocus && blinkOn)
        {
            var h = f.FontSize * 1.1f;
            // With an inner width of 100, a caret 2 wide and an offset of 130, scroll is 32 and
            // the caret lands at 98, flush with the right edge.
            var x = inner.X + place.X - scroll;
            RL.DrawRectangleRec(new Rectangle(x, box.Y + ((box.Height - h) * 0.5f), UiStyle.CaretWidthPixels, h), colour);
        }
        ScreenClip.End();
    }

    private unsafe CaretPlace CaretX(TextInput f, double now)
    {
        // Text is compared by reference, which costs nothing per frame; an equal but distinct
        // string is only measured again.
        if (carets.TryGetValue(f, out var p) && ReferenceEquals(p.Text, f.Text) && p.Caret == f.Caret && p.Generation == font.Generation && p.Size == f.FontSize)
        {
            return p;
        }
        var caret = Math.Min(f.Caret, f.Text.Length);
        var span = f.Text.AsSpan(0, caret);
        var n = Encoding.UTF8.GetByteCount(span);
        if (prefix.Length < n + 1)
        {
            prefix = new byte[(n + 1) * 2];
        }
        Encoding.UTF8.GetBytes(span, prefix);
        // The buffer is reused, so without this zero the native measuring would run on into bytes
        // of an earlier, longer prefix.
        prefix[n] = 0;
        float x;
        fixed (byte* b = prefix)
        {
            x = caret == 0 ? 0f : RL.MeasureTextEx(font.Font, (sbyte*)b, f.FontSize, f.FontSize * TextPainter.SpacingPerSize).X;
        }
        // A new font generation or size changes the offset but keeps the blink's phase; a first
        // sight, where p is default and its Text null, starts it at now.
        var moved = p.Text is null || p.Caret != f.Caret || !ReferenceEquals(p.Text, f.Text) ? now : p.MovedAt;
        p = new CaretPlace(f.Text, f.Caret, font.Generation, f.FontSize, x, moved);
        carets[f] = p;
        return p;
    }
}
