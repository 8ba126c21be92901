using System.Numerics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>Draws and measures cached texts in the game's font.</summary>
internal sealed class TextPainter(FontAtlas font, TextCache cache)
{
    /// <summary>Letter spacing as a share of the font size.</summary>
    public const float SpacingPerSize = 0.02f;

    /// <summary>Outline thickness as a share of the font size, never under this many canvas pixels.</summary>
    public const float OutlinePerSize = 0.06f;
    private const float MinOutlinePixels = 1.5f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    public static readonly RColor OutlineColor = new(20, 22, 34, 230);

    /// <summary>Draws outlines the plain way, as the reference the window's drawing is compared with.</summary>
    public bool Straightforward { get; set; }

    public TextEntry Get(string text) => cache.Get(text);

    public TextEntry For(object owner, string text, bool second = false) => cache.For(owner, text, second);

    public unsafe Vector2 Measure(TextEntry text, float size)
    {
        if (text.MeasuredSize == size && text.MeasuredGeneration == font.Generation)
        {
            return text.Measured;
        }
        fixed (byte* p = text.Utf8)
        {
            text.Measured = RL.MeasureTextEx(font.Font, (sbyte*)p, size, size * SpacingPerSize);
        }
        text.MeasuredSize = size;
        text.MeasuredGeneration = font.Generation;
        return text.Measured;
    }

    public unsafe void Draw(TextEntry text, Vector2 topLeft, float size, RColor color, bool outline)
    {
        fixed (byte* p = text.Utf8)
        {
            var spacing = size * SpacingPerSize;
            if (outline && !Straightforward && font.HasOutline && color.A == 255 && size * OutlinePerSize >= MinOutlinePixels)
            {
                // The eight copies' coverage, baked: one pass (see OutlineBake).
                RL.DrawTextEx(font.OutlineFont, (sbyte*)p, topLeft, size, spacing, OutlineColor with { A = 255 });
            }
            else if (outline)
            {
                var d = MathF.Max(MinOutlinePixels, size * OutlinePerSize);
                var shade = OutlineColor with { A = (byte)(OutlineColor.A * color.A / 255) };
                foreach (var dir in OutlineDirections)
                {
                    RL.DrawTextEx(font.Font, (sbyte*)p, topLeft + (dir * d), size, spacing, shade);
                }
            }
            RL.DrawTextEx(font.Font, (sbyte*)p, topLeft, size, spacing, color);
        }
    }

    /// <summary>Draws a text aligned inside a box and centred vertically.</summary>
    public void DrawIn(TextEntry text, UiBox box, float size, TextAlign align, RColor color, bool outline, float padding = 0f)
    {
        var m = Measure(text, size);
        var x = align switch
        {
            TextAlign.Left => box.X + padding,
            TextAlign.Right => box.X + box.Width - padding - m.X,
            _ => box.X + ((box.Width - m.X) * 0.5f),
        };
        var y = box.Y + ((box.Height - m.Y) * 0.5f);
        Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, outline);
    }
}
