/*
 * Creates the HUD's widgets with one shared set of colours and anchors. Node makes the object and
 * its UiRect, and the other methods call it, add their own component to the same object and return
 * that component. Callers reach the object again through Owner, for instance to use a panel as the
 * parent of further widgets.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Small constructors for the scene's widgets, in one style.</summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.11f, 0.13f, 0.25f, 1f);
    public static readonly Color Paper = new(1f, 0.98f, 0.93f, 1f);
    public static readonly Color Accent = new(0.98f, 0.56f, 0.18f, 1f);
    public static readonly Color Sea = new(0.16f, 0.55f, 0.72f, 1f);
    public static readonly Color Gold = new(1f, 0.88f, 0.35f, 1f);
    public static readonly Color PanelTint = new(0.07f, 0.12f, 0.26f, 0.9f);

    /// <summary>
    /// Anchors are fractions of the parent measured from its top left corner, with y growing
    /// downwards: (0, 1) is the bottom left. A positive y offset therefore moves a widget down.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static SceneObject Node(Scene scene, SceneObject? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Anchor = anchor;
        // Without a pivot of its own, a widget is held by the same point it is anchored to. A
        // centred anchor centres it, and a right anchor with offset 0 puts its right edge on the
        // parent's right edge.
        rect.Pivot = pivot ?? anchor;
        rect.Offset = offset;
        rect.Size = size;
        return o;
    }

    public static Label Label(Scene scene, SceneObject? parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float font, TextAlign align = TextAlign.Centre, Color? color = null)
    {
        var label = Node(scene, parent, name, anchor, offset, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = font;
        label.Align = align;
        // A Color cannot be a constant default for a parameter, so null stands for the house
        // colour here and in Panel.
        label.Color = color ?? Paper;
        return label;
    }

    public static Panel Panel(Scene scene, SceneObject? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var panel = Node(scene, parent, name, anchor, offset, size).AddComponent<Panel>();
        panel.Color = color ?? PanelTint;
        return panel;
    }

    public static Button Button(Scene scene, SceneObject? parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var button = Node(scene, parent, name, anchor, offset, size).AddComponent<Button>();
        button.Text = text;
        button.Color = color;
        return button;
    }

    public static Toggle Toggle(Scene scene, SceneObject? parent, string name, string text, bool on, Vector2 offset)
    {
        // Toggles have one size and hang from the parent's top centre, so callers choose only the
        // offset.
        var toggle = Node(scene, parent, name, TopCentre, offset, new Vector2(440f, 48f)).AddComponent<Toggle>();
        toggle.Text = text;
        // Sets the first state silently; a handler already attached would otherwise take it for
        // the player's click.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }
}
