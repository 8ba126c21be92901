using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorlix.Platform;

/// <summary>
/// A collider, solid or a trigger. It belongs to the body on its own object or nearest parent;
/// a collider without any body gets a static body of its own.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Attached?.RequestShapes();
        }
    }

    /// <summary>Centre offset in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    public float Friction { get; set; } = 0.2f;

    public float Density { get; set; } = 1f;

    internal Body2D? Attached { get; set; }

    /// <summary>Place in the world's registration order; names the collider in a touching pair.</summary>
    internal int Id { get; set; }

    internal Fixture? Native { get; set; }

    internal Vector2 BuiltScale { get; set; }

    /// <summary>Builds the fixture on <paramref name="body"/>; positions are relative to the body's object.</summary>
    internal abstract Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 localCentre, Vector2 scale);

    protected internal override void OnAttached() => Scene.Physics.Register(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 localCentre, Vector2 scale) =>
        body.CreateRectangle(
            Math.Max(0.001f, MathF.Abs(Size.X * scale.X)),
            Math.Max(0.001f, MathF.Abs(Size.Y * scale.Y)),
            Density,
            new nkast.Aether.Physics2D.Common.Vector2(localCentre.X, localCentre.Y));
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body body, Vector2 localCentre, Vector2 scale) =>
        body.CreateCircle(
            Math.Max(0.001f, Radius * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))),
            Density,
            new nkast.Aether.Physics2D.Common.Vector2(localCentre.X, localCentre.Y));
}

internal static class BodyExtensions
{
    public static void RequestShapes(this Body2D body) => body.NeedsShapes = true;
}
