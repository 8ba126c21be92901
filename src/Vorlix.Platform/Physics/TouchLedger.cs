using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Vorlix.Platform;

/// <summary>
/// Which pairs of colliders touch, read off the world after every step and compared with the
/// step before. A touch is a pair of our colliders, not of Aether's fixtures: rebuilding a
/// collider's fixture (a new size, a new kind of body, a body switched off and on between two
/// steps) ends Aether's contacts and makes new ones, but a pair that touches before and after is
/// one touch, and a pair that the rebuild parts or brings together begins or ends once.
/// </summary>
internal sealed class TouchLedger
{
    private List<Touch> current = [];
    private List<Touch> next = [];

    /// <summary>Touches that began in the last step, in the world's contact order.</summary>
    public List<Touch> Began { get; } = [];

    /// <summary>Touches that ended in the last step, in the order they began.</summary>
    public List<Touch> Ended { get; } = [];

    /// <summary>Reads the touching pairs of <paramref name="world"/> and works out what changed.</summary>
    public void Observe(World world)
    {
        Began.Clear();
        Ended.Clear();
        next.Clear();
        // The list's own enumerator is a class: walking its links allocates nothing per step.
        var head = world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
            {
                continue;
            }
            var trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            if (Holds(next, a, b, trigger))
            {
                continue;
            }
            var touch = Read(contact, a, b, trigger);
            next.Add(touch);
            if (!Holds(current, a, b, trigger))
            {
                Began.Add(touch);
            }
        }
        foreach (ref readonly var touch in CollectionsMarshal.AsSpan(current))
        {
            if (!Holds(next, touch.A, touch.B, touch.Trigger))
            {
                Ended.Add(touch);
            }
        }
        (current, next) = (next, current);
    }

    /// <summary>Forgets every touch without reporting its end: what touches after this is news.</summary>
    public void Clear()
    {
        current.Clear();
        Began.Clear();
        Ended.Clear();
    }

    /// <summary>
    /// Whether the pair touches in <paramref name="touches"/>, whatever the order Aether gives its
    /// fixtures in; a pair that turns from an overlap into a solid touch (a collider made a trigger,
    /// or no longer one) is a new touch. A step has a handful of touches: a scan beats hashing them.
    /// </summary>
    private static bool Holds(List<Touch> touches, Collider2D a, Collider2D b, bool trigger)
    {
        foreach (ref readonly var t in CollectionsMarshal.AsSpan(touches))
        {
            if (t.Trigger == trigger && ((t.A == a && t.B == b) || (t.A == b && t.B == a)))
            {
                return true;
            }
        }
        return false;
    }

    private static Touch Read(Contact contact, Collider2D a, Collider2D b, bool trigger)
    {
        if (trigger)
        {
            return new Touch(a, b, true, 0, default, default, default);
        }
        contact.GetWorldManifold(out var n, out var points);
        return new Touch(
            a,
            b,
            false,
            contact.Manifold.PointCount,
            new Vector2(points[0].X, points[0].Y),
            new Vector2(points[1].X, points[1].Y),
            new Vector2(n.X, n.Y));
    }
}

/// <summary>A touching pair; points and normal as they were when it began, the normal from A to B.</summary>
internal readonly record struct Touch(Collider2D A, Collider2D B, bool Trigger, int Count, Vector2 P0, Vector2 P1, Vector2 Normal);
