using System.Numerics;

namespace Vorlix.Platform;

/// <summary>A solid touch as seen from one side: the other collider and the world contact points.</summary>
public readonly struct Contact2D
{
    private readonly Vector2 p0;
    private readonly Vector2 p1;

    internal Contact2D(Collider2D collider, Collider2D other, int pointCount, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        Collider = collider;
        Other = other;
        PointCount = pointCount;
        this.p0 = p0;
        this.p1 = p1;
        Normal = normal;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider2D Collider { get; }

    public Collider2D Other { get; }

    public SceneObject OtherObject => Other.Owner;

    /// <summary>0, 1 or 2 points on the touching edge, in world units.</summary>
    public int PointCount { get; }

    /// <summary>Points away from the receiving side, towards the other.</summary>
    public Vector2 Normal { get; }

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => p0,
        1 when PointCount > 1 => p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
