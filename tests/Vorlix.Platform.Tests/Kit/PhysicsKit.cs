/*
 * Shortens the setup of physics tests: extension methods build balls and boxes and step the scene,
 * while two behaviours attach to those objects. Mover changes its owner's position every frame,
 * and ContactProbe collects the touches that result. A test usually builds objects, adds a probe,
 * runs Frames and then reads the probe's lists or totals.
 */
using System.Numerics;

namespace Vorlix.Platform.Tests.Kit;

/// <summary>Keeps every contact and overlap its object hears.</summary>
public sealed class ContactProbe : Behaviour
{
    public List<Contact2D> Contacts { get; } = [];

    public List<Collider2D> Overlaps { get; } = [];

    public List<Collider2D> ContactEnds { get; } = [];

    public List<Collider2D> OverlapEnds { get; } = [];

    /// <summary>
    /// Adds solid contacts and trigger overlaps together, so one assertion fits both kinds of
    /// collider.
    /// </summary>
    public int Touches => Contacts.Count + Overlaps.Count;

    public int Ends => ContactEnds.Count + OverlapEnds.Count;

    protected internal override void OnContact(Contact2D contact) => Contacts.Add(contact);

    protected internal override void OnOverlap(Collider2D other) => Overlaps.Add(other);

    protected internal override void OnContactEnded(Collider2D other) => ContactEnds.Add(other);

    protected internal override void OnOverlapEnded(Collider2D other) => OverlapEnds.Add(other);

    public void Forget()
    {
        Contacts.Clear();
        Overlaps.Clear();
        ContactEnds.Clear();
        OverlapEnds.Clear();
    }
}

/// <summary>Sets its object's position every frame, as the game moves walls and columns.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity { get; set; }

    /// <summary>
    /// Scaled by the frame time, so the speed is in units per second: 3 units a second moves 0.05
    /// in a frame of 1/60 second.
    /// </summary>
    protected internal override void OnFrame() => Owner.Position += Velocity * Time.DeltaTime;
}

public static class PhysicsKit
{
    public static SceneObject Ball(this Scene scene, string name, Vector2 at, float radius = 0.5f, float gravityScale = 1f)
    {
        var obj = scene.CreateObject(name);
        obj.Position = new Vector3(at, 0);
        var body = obj.AddComponent<Body2D>();
        body.GravityScale = gravityScale;
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return obj;
    }

    public static SceneObject Box(this Scene scene, string name, Vector2 at, Vector2 size, BodyKind? kind = null, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Position = new Vector3(at, 0);
        // Without a kind the box gets a collider but no Body2D.
        if (kind is { } k)
        {
            obj.AddComponent<Body2D>().Kind = k;
        }
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Start need not be called first: a scene that is only stepped still runs its behaviours'
    /// hooks. A count of zero does nothing.
    /// </summary>
    public static void Frames(this Scene scene, int count, float seconds = 1 / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Step(seconds);
        }
    }
}
