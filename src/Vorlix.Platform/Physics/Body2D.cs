using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Vorlix.Platform;

public enum BodyKind
{
    /// <summary>Moved by gravity, velocity and contacts.</summary>
    Dynamic,

    /// <summary>Moved by setting the object's position; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>A 2D rigid body. Colliders on this object and its children belong to it.</summary>
public sealed class Body2D : Component
{
    private Vector2 velocity;
    private bool freezeRotation;

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;

    /// <summary>Multiplies the world's gravity; 0 makes a dynamic body float.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Mass in kilograms; 0 keeps the mass the colliders' density gives.</summary>
    public float Mass { get; set; }

    public float LinearDamping { get; set; }

    public Vector2 Velocity
    {
        get => Native is null ? velocity : new Vector2(Native.LinearVelocity.X, Native.LinearVelocity.Y);
        set
        {
            velocity = value;
            if (Native is not null)
            {
                Native.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
                Native.Awake = true;
            }
        }
    }

    public float AngularVelocity
    {
        get => Native?.AngularVelocity ?? 0f;
        set
        {
            Native?.AngularVelocity = value;
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Native?.FixedRotation = value;
        }
    }

    internal AetherBody? Native { get; set; }

    internal Vector2 PendingVelocity => velocity;

    /// <summary>The transform version last written by or read into the physics world.</summary>
    internal int SyncedVersion { get; set; } = -1;

    internal bool NeedsTeleport { get; set; } = true;

    internal bool NeedsShapes { get; set; } = true;

    internal Vector2 SyncedScale { get; set; }

    protected internal override void OnAttached() => Scene.Physics.Register(this);
}
