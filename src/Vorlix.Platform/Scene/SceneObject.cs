/*
 * Holds one node of the scene tree and answers questions about its world state by walking up the
 * parents at each call, with no cached world values. Local position, angles and scale are the
 * stored truth; the world setters convert into the parent's space and write the local values,
 * which raises TransformVersion. SetActive and SetParent compare ActiveInHierarchy before and
 * after the change and tell the scene only when it differs, so the scene can send the hooks down
 * the subtree. AddComponent likewise hands each new component to the scene.
 */
using System.Numerics;

namespace Vorlix.Platform;

/// <summary>
/// A node of the scene: name, tag, own active flag, parent and children, a local transform
/// and components. An object acts only when it and every parent are active.
/// </summary>
/// <remarks>
/// Rotation is kept as a full Euler triple in degrees; world transforms compose only the
/// z angle, because the playfield is a plane.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped whenever the local transform of this object changes.</summary>
    internal int TransformVersion { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        // Walks from this object to the root and stops at the first inactive one, so the cost
        // grows with depth.
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            TransformVersion++;
        }
    }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            TransformVersion++;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            TransformVersion++;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World Euler angles; only z composes with the parents.</summary>
    public Vector3 EulerAngles
    {
        // X and Y are the local values unchanged. With a local z of 45 under a parent at 30 this
        // gives 75, and setting 75 stores 45; angles are not wrapped to 0-360.
        get => Parent is null ? localEuler : localEuler with { Z = localEuler.Z + Parent.EulerAngles.Z };
        set => LocalEulerAngles = Parent is null ? value : value with { Z = value.Z - Parent.EulerAngles.Z };
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation between the levels.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>
    /// Applies scale, then rotation, then position, and repeats in each parent. With scale 2, z 90
    /// and position (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (5, 2,
    /// 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var rotated = RotateZ(scaled, localEuler.Z);
        var inParent = rotated + localPosition;
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order, starting from the root: (5, 2, 0) in the example
    /// there returns to (1, 0, 0). An axis with scale 0 gives 0 instead of dividing by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var unrotated = RotateZ(inParent - localPosition, -localEuler.Z);
        return new Vector3(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y,
            localScale.Z == 0 ? 0 : unrotated.Z / localScale.Z);
    }

    /// <summary>Moves by a displacement along this object's own axes.</summary>
    public void Translate(Vector3 delta)
    {
        // The displacement is turned by the world z angle but not scaled: at 90 degrees, (1, 0, 0)
        // moves the object one world unit along y.
        var world = RotateZ(delta, EulerAngles.Z);
        Position += world;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        // Read before the flag changes. Under an inactive parent both readings are false, so only
        // the flag changes and no hook runs.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene.OnActiveInHierarchyChanged(this, isActive);
        }
    }

    /// <summary>Re-parents, keeping the local transform as it is.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        // Taken while the old parent is still in place; moving an active object under an inactive
        // parent therefore disables it, and the reverse enables it.
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // The local values stay, but the world transform they lead to may have changed with the
        // parent.
        TransformVersion++;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene.OnActiveInHierarchyChanged(this, isActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        // Attached before the scene is told, because OnAttached and the creation hooks may need
        // Owner. In a started scene, outside a build and on an active object, OnCreated runs
        // before this method returns, so values the caller sets afterwards come too late for it.
        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding, or null; T may be an interface.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Finds a component on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, this object's matches first, then each child's
    /// subtree; inactive objects are included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                into.Add(match);
            }
        }
        foreach (var child in children)
        {
            child.GetComponentsInChildren(into);
        }
    }

    /// <summary>
    /// Searches depth first and does not test this object itself. A match deep under the first
    /// child is returned before a direct second child of the same name.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    internal static Vector3 RotateZ(Vector3 v, float degrees)
    {
        // Unrotated vectors come back exactly, with no rounding from the sine and cosine.
        if (degrees == 0)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        // Positive angles turn x towards y, so 90 degrees takes (1, 0) to about (0, 1); z passes
        // through.
        return new Vector3((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos), v.Z);
    }
}
