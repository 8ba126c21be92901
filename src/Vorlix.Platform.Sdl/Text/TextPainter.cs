using System.Numerics;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Draws and measures cached texts in the game's font. A text's glyphs sit and advance as the
/// font's metrics say (see <see cref="FontFace"/>), each one a quad of the atlas with its padding;
/// a text that needs shaping (see <see cref="TextShaper"/>) is drawn from its shaped glyphs, in
/// visual order, once the atlas holds them.
/// </summary>
internal sealed class TextPainter(FontAtlas font, TextCache cache, Painter painter)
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

    public static readonly Rgba OutlineColor = new(20, 22, 34, 230);

    /// <summary>Draws outlines the plain way, as the reference the window's drawing is compared with.</summary>
    public bool Straightforward { get; set; }

    public TextEntry Get(string text) => cache.Get(text);

    public TextEntry For(object owner, string text, int slot = 0) => cache.For(owner, text, slot);

    public Vector2 Measure(TextEntry text, float size)
    {
        if (text.MeasuredSize == size && text.MeasuredGeneration == font.Generation)
        {
            return text.Measured;
        }
        text.Measured = text.Shaped && font.IsLoaded && font.TryShaped(text.Text, out var glyphs)
            ? Measure(glyphs, size)
            : Measure(text.Codepoints.AsSpan(0, text.Length), size);
        text.MeasuredSize = size;
        text.MeasuredGeneration = font.Generation;
        return text.Measured;
    }

    /// <summary>The advances of the characters times the size, one spacing between each two; the height is the size.</summary>
    public Vector2 Measure(ReadOnlySpan<int> codepoints, float size)
    {
        if (!font.IsLoaded || codepoints.Length == 0)
        {
            return new Vector2(0, codepoints.Length == 0 ? 0 : size);
        }
        if (TextShaper.NeedsShaping(codepoints) && font.TryShaped(Spell(codepoints), out var glyphs))
        {
            return Measure(glyphs, size);
        }
        var scale = size / FontAtlas.GlyphSizePixels;
        var width = 0f;
        foreach (var c in codepoints)
        {
            width += Advance(font.Find(c));
        }
        return new Vector2((width * scale) + ((codepoints.Length - 1) * size * SpacingPerSize), size);
    }

    public void Draw(TextEntry text, Vector2 topLeft, float size, Rgba color, bool outline)
    {
        if (text.Shaped && font.IsLoaded && font.TryShaped(text.Text, out var glyphs))
        {
            Draw(default, glyphs, topLeft, size, color, outline);
            return;
        }
        Draw(text.Codepoints.AsSpan(0, text.Length), topLeft, size, color, outline);
    }

    public void Draw(ReadOnlySpan<int> codepoints, Vector2 topLeft, float size, Rgba color, bool outline)
    {
        if (!font.IsLoaded)
        {
            return;
        }
        if (TextShaper.NeedsShaping(codepoints) && font.TryShaped(Spell(codepoints), out var glyphs))
        {
            Draw(default, glyphs, topLeft, size, color, outline);
            return;
        }
        Draw(codepoints, null, topLeft, size, color, outline);
    }

    /// <summary>The glyphs of <paramref name="codepoints"/>, or the shaped <paramref name="glyphs"/> where given.</summary>
    private void Draw(ReadOnlySpan<int> codepoints, PlacedGlyph[]? glyphs, Vector2 topLeft, float size, Rgba color, bool outline)
    {
        if (outline && !Straightforward && font.HasOutline && color.A == 255 && size * OutlinePerSize >= MinOutlinePixels)
        {
            // The eight copies' coverage, baked: one pass (see OutlineBake).
            Run(font.OutlineLevels, codepoints, glyphs, topLeft, size, OutlineColor with { A = 255 });
        }
        else if (outline)
        {
            var d = MathF.Max(MinOutlinePixels, size * OutlinePerSize);
            var shade = OutlineColor with { A = (byte)(OutlineColor.A * color.A / 255) };
            foreach (var dir in OutlineDirections)
            {
                Run(font.Levels, codepoints, glyphs, topLeft + (dir * d), size, shade);
            }
        }
        Run(font.Levels, codepoints, glyphs, topLeft, size, color);
    }

    /// <summary>Draws a text aligned inside a box and centred vertically.</summary>
    public void DrawIn(TextEntry text, UiBox box, float size, TextAlign align, Rgba color, bool outline, float padding = 0f)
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

    private float Advance(int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX > 0 ? g.AdvanceX : font.Rects[index].Width + g.OffsetX;
    }

    /// <summary>Shaped advances times the size, a spacing after each cluster but the last; the height is the size.</summary>
    private static Vector2 Measure(PlacedGlyph[] glyphs, float size)
    {
        var scale = size / FontAtlas.GlyphSizePixels;
        var width = 0f;
        var gaps = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            width += glyphs[i].Advance;
            gaps += glyphs[i].Spaced && i < glyphs.Length - 1 ? 1 : 0;
        }
        return new Vector2((width * scale) + (gaps * size * SpacingPerSize), glyphs.Length == 0 ? 0 : size);
    }

    /// <summary>A run of code points as a string, to find its shaped glyphs by (the field's text around its caret).</summary>
    private static string Spell(ReadOnlySpan<int> codepoints)
    {
        var builder = new System.Text.StringBuilder(codepoints.Length);
        foreach (var c in codepoints)
        {
            builder.Append(System.Text.Rune.IsValid(c) ? new System.Text.Rune(c).ToString() : "\uFFFD");
        }
        return builder.ToString();
    }

    private void Run(GpuTexture[] levels, ReadOnlySpan<int> codepoints, PlacedGlyph[]? glyphs, Vector2 at, float size, Rgba color)
    {
        var level = font.LevelFor(size);
        var pen = new Pen(levels[level], 1f / (1 << level), size / FontAtlas.GlyphSizePixels, color.Premultiplied());
        var x = at.X;
        if (glyphs is not null)
        {
            foreach (var p in glyphs)
            {
                Quad(pen, p.Index, x + (p.OffsetX * pen.Scale), at.Y + (p.OffsetY * pen.Scale));
                x += (p.Advance * pen.Scale) + (p.Spaced ? size * SpacingPerSize : 0f);
            }
            return;
        }
        foreach (var c in codepoints)
        {
            var i = font.Find(c);
            if (c != ' ' && c != '\t')
            {
                Quad(pen, i, x, at.Y);
            }
            x += (Advance(i) * pen.Scale) + (size * SpacingPerSize);
        }
    }

    /// <summary>Glyph <paramref name="index"/> with its padding, its pen at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private void Quad(Pen pen, int index, float x, float y)
    {
        var g = font.Glyphs[index];
        var r = font.Rects[index];
        var pad = FontAtlas.GlyphPaddingPixels;
        var (shrink, scale) = (pen.Shrink, pen.Scale);
        var source = new RectF((r.X - pad) * shrink, (r.Y - pad) * shrink, (r.Width + (2 * pad)) * shrink, (r.Height + (2 * pad)) * shrink);
        var dest = new RectF(x + ((g.OffsetX - pad) * scale), y + ((g.OffsetY - pad) * scale), (r.Width + (2 * pad)) * scale, (r.Height + (2 * pad)) * scale);
        painter.Texture(pen.Texture, source, dest, Vector2.Zero, 0f, pen.Tint, Blending.Over);
    }

    /// <summary>What every glyph of one pass is drawn with: the level's texture, its shrink, the size's scale, the tint.</summary>
    private readonly record struct Pen(GpuTexture Texture, float Shrink, float Scale, Rgba Tint);
}
