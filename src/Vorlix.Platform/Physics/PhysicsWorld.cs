using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vorlix.Platform;

/// <summary>
/// The bridge to Aether.Physics2D: a fixed step with an accumulator and a cap on steps per
/// frame. Before each step, bodies follow their objects (kinematic ones by a velocity that
/// lands them on the object's position at the end of the frame's steps, so fast walls still
/// meet what they pass); after it, dynamic objects follow their bodies and the touches that
/// ended or began during the step are delivered to the behaviours of both objects. A touch is
/// a pair of colliders (<see cref="TouchLedger"/>): whatever is done to their shapes in between,
/// a pair that goes on touching is never announced again.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStepSeconds = 1f / 60f;
    /// <summary>
    /// Enough steps to cover the longest frame the clock lets through: scripts move objects by the
    /// whole frame, and fewer steps would make each one long enough for a trigger to be jumped over.
    /// </summary>
    public const int MaxStepsPerFrame = 20;

    private readonly Scene scene;
    private World world = new(new AVec(0f, -9.81f));
    private readonly List<Body2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    // What a step looks at, in the order the objects registered: the colliders and bodies that take
    // part or still have something in Aether to take out. Most of a long game's are pooled and
    // switched off, so they are worked out again only when something is switched on or off.
    private readonly List<Collider2D> visitedColliders = [];
    private readonly List<Body2D> visitedBodies = [];
    private bool membershipChanged = true;
    private readonly TouchLedger ledger = new();
    private float accumulator;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>Gravity in world units per second squared; y points up.</summary>
    public Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVec(value.X, value.Y);
    }

    public int StepCount { get; private set; }

    /// <summary>
    /// Kinematic and static bodies whose objects lie outside this world rectangle leave the
    /// simulation until they come back: nothing can touch them there, and a long game leaves
    /// many behind. Dynamic bodies always simulate. Null simulates everything.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? ActiveArea { get; set; }

    internal void Register(Body2D body)
    {
        bodies.Add(body);
        membershipChanged = true;
    }

    /// <summary>
    /// Something may have joined or left the simulation: an object switched on or off (or moved
    /// under another parent), a body enabled or disabled.
    /// </summary>
    internal void MembershipChanged() => membershipChanged = true;

    /// <summary>
    /// A new world with the same gravity: every body and shape is made again, in the order the
    /// objects registered, when it is next simulated. Contacts, their warm-start impulses, the
    /// broad phase's tree and the part of a step carried over are gone with the old one, and so
    /// are the touches: their ends are not announced, and what touches after the next step begins
    /// then, as it would in a scene built afresh.
    /// </summary>
    internal void StartOver()
    {
        world = new World(world.Gravity);
        foreach (var body in bodies)
        {
            if (body.Native is { } native)
            {
                // Velocities set while the body had a world go with it into the next one.
                body.Velocity = new Vector2(native.LinearVelocity.X, native.LinearVelocity.Y);
            }
            body.Native = null;
            body.NeedsShapes = true;
            body.NeedsTeleport = true;
            body.NeedsProperties = true;
            body.SyncedVersion = -1;
        }
        foreach (var c in colliders)
        {
            c.Native = null;
            c.BuiltScale = default;
        }
        ledger.Clear();
        accumulator = 0f;
        membershipChanged = true;
    }

    internal void Register(Collider2D collider)
    {
        collider.Id = colliders.Count;
        colliders.Add(collider);
        membershipChanged = true;
    }

    internal void Simulate(float deltaSeconds)
    {
        accumulator += deltaSeconds;
        var steps = (int)(accumulator / FixedStepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0f;
        }
        else
        {
            accumulator -= steps * FixedStepSeconds;
        }
        for (var i = 0; i < steps; i++)
        {
            SyncIn(steps - i);
            world.Step(FixedStepSeconds);
            StepCount++;
            SyncOut();
            ledger.Observe(world);
            Deliver();
        }
    }

    private void SyncIn(int stepsLeft)
    {
        if (membershipChanged)
        {
            FindVisited();
        }
        for (var i = 0; i < visitedColliders.Count; i++)
        {
            var c = visitedColliders[i];
            if (c.Attached is null)
            {
                c.Attached = c.Owner.GetComponentInParent<Body2D>() ?? ImplicitBody(c.Owner);
                c.Attached.NeedsShapes = true;
            }
            var wanted = c.Owner.ActiveInHierarchy;
            if (wanted && c.Native is not null && c.Attached.Native is { Enabled: false })
            {
                // Out of the simulated area: its shapes wait until it comes back.
                continue;
            }
            if (wanted != (c.Native is not null) || (wanted && ToVector2(c.Owner.LossyScale) != c.BuiltScale))
            {
                c.Attached.NeedsShapes = true;
            }
        }
        for (var i = 0; i < visitedBodies.Count; i++)
        {
            SyncBody(visitedBodies[i], stepsLeft);
        }
    }

    /// <summary>
    /// Everything a step could change: what is switched on, what is new, and what is switched off
    /// but still in Aether (its shapes and body go the next step, as they always did). Skipped are
    /// only those a step would leave as they are.
    /// </summary>
    private void FindVisited()
    {
        visitedColliders.Clear();
        foreach (var c in colliders)
        {
            if (c.Attached is null)
            {
                visitedColliders.Add(c);
                continue;
            }
            var body = c.Attached.Native;
            if (c.Native is null && body is null)
            {
                // Its body is not in Aether yet (switched off, or out of the simulated area since it
                // was made); making it there builds every shape, and the lists are worked out again.
                continue;
            }
            var wanted = c.Owner.ActiveInHierarchy;
            // Shapes whose body is out of Aether for now wait with it, and it tells when it comes
            // back: out of the simulated area they are kept as they are; switched off (a pooled
            // obstacle) they go when it comes back, and their body already knows that.
            var waiting = c.Native is not null && body is { Enabled: false } && (wanted || c.Attached.NeedsShapes);
            if (!waiting && (wanted || c.Native is not null))
            {
                visitedColliders.Add(c);
            }
        }
        visitedBodies.Clear();
        foreach (var body in bodies)
        {
            if (body.Native is { Enabled: true } || (body.Enabled && body.Owner.ActiveInHierarchy))
            {
                visitedBodies.Add(body);
            }
        }
        membershipChanged = false;
    }

    private Body2D ImplicitBody(SceneObject owner)
    {
        var body = new Body2D { Kind = BodyKind.Static };
        body.Attach(owner);
        bodies.Add(body);
        // Made during the colliders' pass, after the bodies to visit were found.
        visitedBodies.Add(body);
        return body;
    }

    private void SyncBody(Body2D body, int stepsLeft)
    {
        var obj = body.Owner;
        var active = obj.ActiveInHierarchy && body.Enabled;
        var pos = active ? obj.Position : default;
        active = active && (body.Kind == BodyKind.Dynamic || InActiveArea(pos));
        if (body.Native is null)
        {
            if (!active)
            {
                return;
            }
            body.Native = CreateNative(body);
            membershipChanged = true;
        }
        var native = body.Native;
        if (native.Enabled != active)
        {
            native.Enabled = active;
            body.NeedsTeleport = active;
            membershipChanged = true;
        }
        if (!active)
        {
            return;
        }
        if (body.NeedsProperties)
        {
            ApplyProperties(body, native);
        }
        if (body.NeedsShapes)
        {
            RebuildShapes(body);
        }
        var angle = obj.EulerAngles.Z * (MathF.PI / 180f);
        var target = new AVec(pos.X, pos.Y);
        // Aether moves a body at most MaxTranslation per step: a kinematic object placed farther
        // than its steps can carry it (a recycled column) is put there, not swept through the field.
        var reach = nkast.Aether.Physics2D.Settings.MaxTranslation * stepsLeft;
        var placed = body.Kind == BodyKind.Kinematic && (target - native.Position).LengthSquared() > reach * reach;
        if (body.NeedsTeleport || placed || (body.Kind != BodyKind.Kinematic && body.SyncedVersion != obj.TransformVersion))
        {
            native.SetTransform(target, angle);
            if (body.Kind == BodyKind.Kinematic)
            {
                native.LinearVelocity = AVec.Zero;
                native.AngularVelocity = 0f;
            }
            body.NeedsTeleport = false;
            body.SyncedVersion = obj.TransformVersion;
        }
        else if (body.Kind == BodyKind.Kinematic)
        {
            var span = stepsLeft * FixedStepSeconds;
            native.LinearVelocity = (target - native.Position) / span;
            native.AngularVelocity = (angle - native.Rotation) / span;
        }
        if (body.Kind == BodyKind.Dynamic && body.GravityScale != 1f && body.GravityScale != 0f)
        {
            native.ApplyForce(world.Gravity * (native.Mass * (body.GravityScale - 1f)));
        }
    }

    private Body CreateNative(Body2D body)
    {
        var pos = body.Owner.Position;
        var native = world.CreateBody(new AVec(pos.X, pos.Y), body.Owner.EulerAngles.Z * (MathF.PI / 180f), NativeType(body.Kind));
        native.Tag = body;
        native.FixedRotation = body.FreezeRotation;
        var v = body.PendingVelocity;
        native.LinearVelocity = new AVec(v.X, v.Y);
        body.NeedsShapes = true;
        body.NeedsTeleport = true;
        body.NeedsProperties = true;
        return native;
    }

    /// <summary>Hands the body's settings to its native body; done when made and after each change.</summary>
    private static void ApplyProperties(Body2D body, Body native)
    {
        var type = NativeType(body.Kind);
        if (native.BodyType != type)
        {
            // Aether drops the body's contacts and mass with its old type; the ledger keeps the touches.
            native.BodyType = type;
            body.NeedsTeleport = true;
        }
        native.IgnoreGravity = body.GravityScale == 0f;
        native.LinearDamping = body.LinearDamping;
        native.SleepingAllowed = body.Kind != BodyKind.Dynamic;
        ApplyMass(body, native);
        body.NeedsProperties = false;
    }

    private static void ApplyMass(Body2D body, Body native)
    {
        if (body.Kind != BodyKind.Dynamic)
        {
            return;
        }
        if (body.Mass > 0f)
        {
            native.Mass = body.Mass;
        }
        else
        {
            native.ResetMassData();
        }
    }

    private static BodyType NativeType(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private void RebuildShapes(Body2D body)
    {
        var native = body.Native!;
        var bodyObj = body.Owner;
        var bodyPos = bodyObj.Position;
        var bodyAngle = bodyObj.EulerAngles.Z;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Attached != body)
            {
                continue;
            }
            if (c.Native is not null)
            {
                native.Remove(c.Native);
                c.Native = null;
            }
            if (!c.Owner.ActiveInHierarchy)
            {
                continue;
            }
            var worldCentre = c.Owner.TransformPoint(new Vector3(c.Offset, 0f));
            var local = SceneObject.RotateZ(worldCentre - bodyPos, -bodyAngle);
            var scale = ToVector2(c.Owner.LossyScale);
            var fixture = c.CreateFixture(native, new Vector2(local.X, local.Y), scale);
            fixture.IsSensor = c.IsTrigger;
            fixture.Friction = c.Friction;
            fixture.Tag = c;
            c.Native = fixture;
            c.BuiltScale = scale;
        }
        ApplyMass(body, native);
        body.NeedsShapes = false;
    }

    private void SyncOut()
    {
        // A body Aether simulates was visited before the step, whatever switched it on.
        for (var i = 0; i < visitedBodies.Count; i++)
        {
            var body = visitedBodies[i];
            if (body.Kind != BodyKind.Dynamic || body.Native is not { Enabled: true } native)
            {
                continue;
            }
            var obj = body.Owner;
            var p = native.Position;
            obj.Position = new Vector3(p.X, p.Y, obj.Position.Z);
            if (!body.FreezeRotation)
            {
                var e = obj.EulerAngles;
                obj.EulerAngles = e with { Z = native.Rotation * (180f / MathF.PI) };
            }
            body.SyncedVersion = obj.TransformVersion;
        }
    }

    private void Deliver()
    {
        // Ends first: a shape that leaves one trigger for the next is heard leaving, then entering.
        var ended = ledger.Ended;
        for (var i = 0; i < ended.Count; i++)
        {
            var t = ended[i];
            DeliverEnd(t.A, t.B, t.Trigger);
            DeliverEnd(t.B, t.A, t.Trigger);
        }
        var began = ledger.Began;
        for (var i = 0; i < began.Count; i++)
        {
            var t = began[i];
            DeliverTo(t.A, t.B, t.Trigger, new Contact2D(t.A, t.B, t.Count, t.P0, t.P1, t.Normal));
            DeliverTo(t.B, t.A, t.Trigger, new Contact2D(t.B, t.A, t.Count, t.P0, t.P1, -t.Normal));
        }
    }

    private static void DeliverTo(Collider2D self, Collider2D other, bool trigger, Contact2D contact)
    {
        DeliverToObject(self.Owner, other, trigger, contact);
        var bodyObj = self.Attached?.Owner;
        if (bodyObj is not null && bodyObj != self.Owner)
        {
            DeliverToObject(bodyObj, other, trigger, contact);
        }
    }

    private static void DeliverEnd(Collider2D self, Collider2D other, bool trigger)
    {
        DeliverEndToObject(self.Owner, other, trigger);
        var bodyObj = self.Attached?.Owner;
        if (bodyObj is not null && bodyObj != self.Owner)
        {
            DeliverEndToObject(bodyObj, other, trigger);
        }
    }

    private static void DeliverEndToObject(SceneObject obj, Collider2D other, bool trigger)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Created)
            {
                continue;
            }
            if (trigger)
            {
                b.OnOverlapEnded(other);
            }
            else
            {
                b.OnContactEnded(other);
            }
        }
    }

    private static void DeliverToObject(SceneObject obj, Collider2D other, bool trigger, Contact2D contact)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Created)
            {
                continue;
            }
            if (trigger)
            {
                b.OnOverlap(other);
            }
            else
            {
                b.OnContact(contact);
            }
        }
    }

    private bool InActiveArea(Vector3 p)
    {
        if (ActiveArea is not { } area)
        {
            return true;
        }
        return p.X >= area.Min.X && p.X <= area.Max.X && p.Y >= area.Min.Y && p.Y <= area.Max.Y;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
