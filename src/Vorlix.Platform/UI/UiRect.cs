using System.Numerics;

namespace Vorlix.Platform;

/// <summary>A box in canvas units; y grows downward.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Centre => new(X + (Width * 0.5f), Y + (Height * 0.5f));
}

/// <summary>
/// The rectangle of a widget: a size, placed at an anchor point of the parent rectangle (or the
/// canvas) plus an offset, with a pivot inside itself.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Point of the parent rectangle, 0..1 on each axis, from its top-left.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle, 0..1, that sits on the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor point in canvas units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public UiBox Box
    {
        get
        {
            var parent = Owner.Parent?.GetComponent<UiRect>()?.Box ?? Scene.Ui.CanvasBox;
            var anchor = new Vector2(parent.X + (Anchor.X * parent.Width), parent.Y + (Anchor.Y * parent.Height));
            var topLeft = anchor + Offset - (Pivot * Size);
            return new UiBox(topLeft.X, topLeft.Y, Size.X, Size.Y);
        }
    }
}
