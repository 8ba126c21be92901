/*
 * Turns the game's JSON snapshot into immutable records that a test can query. Parse walks the
 * document once and copies the values out into lists, so a GameState stays usable after the JSON
 * is disposed and never changes as the game runs on. The lookups scan those lists in snapshot
 * order and take the first match. A missing widget fails the test, while a missing sprite comes
 * back as null for the caller to judge.
 */
using System.Numerics;
using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>A sprite at world (X, Y), drawn centred at (CanvasX, CanvasY) with a canvas size of CanvasW × CanvasH.</summary>
internal sealed record SpriteState(string Name, string Sprite, float X, float Y, float CanvasX, float CanvasY, float CanvasW, float CanvasH);

/// <summary>
/// X and Y are the top-left corner, unlike a sprite's canvas position, which is its centre.
/// Composition stays empty when the snapshot has no such property.
/// </summary>
internal sealed record WidgetState(string Kind, string Name, string Text, bool On, bool Focused, float X, float Y, float W, float H, string Composition = "")
{
    /// <summary>
    /// Half the size is added to the corner: X 100 with W 40 gives a centre at 120.
    /// </summary>
    public Vector2 Centre => new(X + (W / 2), Y + (H / 2));
}

/// <summary>The snapshot the game writes under VORLIX_TEST_STATE: Presented counts the window's frames, Shown those that went to the screen.</summary>
internal sealed record GameState(int Frame, int Presented, int Shown, bool Paused, double FirstFrameMs, long DrawBytesMax, float CanvasWidth, float CanvasHeight, IReadOnlyList<SpriteState> Sprites, IReadOnlyList<WidgetState> Widgets)
{
    /// <summary>
    /// The failure message lists the names that are present, so a misspelt name can be told from a
    /// panel that is not open.
    /// </summary>
    public WidgetState Widget(string name) =>
        Widgets.FirstOrDefault(w => w.Name == name) ?? throw new Xunit.Sdk.XunitException($"no shown widget '{name}' in: {string.Join(", ", Widgets.Select(w => w.Name))}");

    /// <summary>
    /// The predicate is given the Sprite id, not Name.
    /// </summary>
    public SpriteState? Sprite(Func<string, bool> sprite) => Sprites.FirstOrDefault(s => sprite(s.Sprite));

    /// <summary>
    /// Matches by prefix, so Player(1) accepts whatever follows "player1" in the id.
    /// </summary>
    public SpriteState? Player(int n) => Sprite(id => id.StartsWith($"player{n}", StringComparison.Ordinal));

    public bool AnyObstacle => Sprites.Any(s => s.Sprite.StartsWith("obstacle", StringComparison.Ordinal));

    /// <summary>A game is on: the start panel is gone.</summary>
    public bool Playing => Widgets.All(w => w.Name != "pnlStart");

    /// <summary>The number a label such as "Score : 1,234" shows.</summary>
    public int Number(string label) =>
        int.Parse(new string(Widget(label).Text.Where(char.IsAsciiDigit).ToArray()) is { Length: > 0 } d ? d : "0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Properties read with GetProperty are required, and a snapshot without one throws
    /// KeyNotFoundException.
    /// </summary>
    public static GameState Parse(byte[] json)
    {
        // Disposed on return, after which its elements can no longer be read.
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        // ToList runs the query here, while the document is still open; a lazy sequence would read
        // it after disposal.
        var sprites = r.GetProperty("sprites").EnumerateArray()
            .Select(s => new SpriteState(
                s.GetProperty("name").GetString()!,
                s.GetProperty("sprite").GetString()!,
                s.GetProperty("x").GetSingle(),
                s.GetProperty("y").GetSingle(),
                s.GetProperty("canvasX").GetSingle(),
                s.GetProperty("canvasY").GetSingle(),
                s.GetProperty("canvasW").GetSingle(),
                s.GetProperty("canvasH").GetSingle()))
            .ToList();
        // "on", "focused" and "composition" may be absent and then become false, false and an
        // empty string.
        var widgets = r.GetProperty("widgets").EnumerateArray()
            .Select(w => new WidgetState(
                w.GetProperty("kind").GetString()!,
                w.GetProperty("name").GetString()!,
                w.GetProperty("text").GetString()!,
                w.TryGetProperty("on", out var on) && on.GetBoolean(),
                w.TryGetProperty("focused", out var f) && f.GetBoolean(),
                w.GetProperty("x").GetSingle(),
                w.GetProperty("y").GetSingle(),
                w.GetProperty("w").GetSingle(),
                w.GetProperty("h").GetSingle(),
                w.TryGetProperty("composition", out var c) ? c.GetString()! : ""))
            .ToList();
        return new GameState(
            r.GetProperty("frame").GetInt32(),
            r.GetProperty("presented").GetInt32(),
            r.GetProperty("shown").GetInt32(),
            r.GetProperty("paused").GetBoolean(),
            r.GetProperty("firstFrameMs").GetDouble(),
            r.GetProperty("drawBytesMax").GetInt64(),
            r.GetProperty("canvasWidth").GetSingle(),
            r.GetProperty("canvasHeight").GetSingle(),
            sprites,
            widgets);
    }
}
