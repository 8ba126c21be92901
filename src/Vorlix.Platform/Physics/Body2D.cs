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
    private BodyKind kind = BodyKind.Dynamic;
    private float gravityScale = 1f;
    private float mass;
    private float linearDamping;
    private bool enabled = true;

    // The settings below reach the simulation at its next step, however late they are changed.
    public BodyKind Kind
    {
        get => kind;
        set => Set(ref kind, value);
    }

    /// <summary>Multiplies the world's gravity; 0 makes a dynamic body float.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => Set(ref gravityScale, value);
    }

    /// <summary>Mass in kilograms; 0 keeps the mass the colliders' density gives.</summary>
    public float Mass
    {
        get => mass;
        set => Set(ref mass, value);
    }

    public float LinearDamping
    {
        get => linearDamping;
        set => Set(ref linearDamping, value);
    }

    /// <summary>A disabled body leaves the simulation, its touches end, until it is enabled again.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            Set(ref enabled, value);
            AttachedTo?.Scene.Physics.MembershipChanged();
        }
    }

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

    internal bool NeedsProperties { get; set; } = true;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        NeedsProperties = true;
    }

    protected internal override void OnAttached() => Scene.Physics.Register(this);
}
