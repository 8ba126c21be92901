using System.Numerics;

namespace Vorlix.Platform;

/// <summary>Looks at the playfield: a world rectangle centred on its object, drawn into a canvas region.</summary>
public sealed class Camera : Component
{
    /// <summary>World width and height that the view shows.</summary>
    public Vector2 ViewSize { get; set; } = new(9f, 16f);

    /// <summary>The canvas region the view is drawn into, in canvas units (x, y, width, height).</summary>
    public UiBox Viewport { get; set; } = new(0, 0, 720, 1280);

    public Color Background { get; set; } = new(0.4f, 0.7f, 0.9f, 1f);

    /// <summary>Where the camera's object stands when nothing moves it, in its parent's space.</summary>
    public Vector3 RestLocalPosition { get; set; }

    /// <summary>
    /// The picture is drawn from the rest position, however the object moves (a player who asked
    /// for a still picture): play still sees the view where the object is.
    /// </summary>
    public bool DrawsAtRest { get; set; }

    /// <summary>What play sees: leaving the view is measured against it.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds => Around(Owner.Position);

    /// <summary>What the picture shows.</summary>
    public (Vector2 Min, Vector2 Max) DrawnBounds => Around(DrawnPosition);

    public Vector3 DrawnPosition => !DrawsAtRest ? Owner.Position : Owner.Parent is { } parent ? parent.TransformPoint(RestLocalPosition) : RestLocalPosition;

    private (Vector2 Min, Vector2 Max) Around(Vector3 p)
    {
        var centre = new Vector2(p.X, p.Y);
        return (centre - (ViewSize * 0.5f), centre + (ViewSize * 0.5f));
    }

    /// <summary>Converts a world point to canvas units, as drawn.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var (min, max) = DrawnBounds;
        var u = (world.X - min.X) / (max.X - min.X);
        var v = (max.Y - world.Y) / (max.Y - min.Y);
        return new Vector2(Viewport.X + (u * Viewport.Width), Viewport.Y + (v * Viewport.Height));
    }

    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit => Viewport.Height / ViewSize.Y;
}
