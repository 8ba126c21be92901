/*
 * Turns structural changes to a scene into behaviour callbacks. A new component is registered at
 * once, but its behaviour waits in a pending list until the scene has started and no build is
 * open; one still inactive at that flush is created when its object first turns active. Later
 * switches walk the object's components, then its children. View and pointer notifications reach
 * only created behaviours on active objects.
 */
namespace Vorlix.Platform;

/// <summary>
/// Creation, enabling and disabling as objects are built, copied and switched on and off, and the
/// notifications that come from outside the frame loop (left view, pointer).
/// </summary>
public sealed partial class Scene
{
    internal void OnComponentAdded(Component component)
    {
        component.OnAttached();
        if (component is Camera camera && MainCamera is null)
        {
            MainCamera = camera;
        }
        if (component is not Behaviour b)
        {
            return;
        }
        // The order equals the index in the list, so the third behaviour added gets 2.
        b.Order = behaviours.Count;
        behaviours.Add(b);
        if (OverridesFrame(b))
        {
            ticking.Add(b);
        }
        pendingCreation.Add(b);
        if (buildDepth == 0)
        {
            FlushCreations();
        }
    }

    /// <summary>Bumped whenever an object turns active or inactive in the hierarchy.</summary>
    internal int ActivationVersion { get; private set; }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool isActive)
    {
        // Bumped even before the start, because the first-frame and tick passes compare it to know
        // whether their cached results still hold.
        ActivationVersion++;
        Physics.MembershipChanged();
        if (!IsStarted)
        {
            return;
        }
        using var entered = Enter();
        if (!isActive)
        {
            Routines.StopAllOn(obj);
        }
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b)
            {
                continue;
            }
            if (isActive)
            {
                // Stamped before any callback, so a behaviour switched on in tick pass 7 is
                // skipped by pass 7 and first ticks in pass 8.
                if (Phase == ScenePhase.Ticks)
                {
                    b.EnabledInTickPass = tickPass;
                }
                if (!b.Created)
                {
                    Create(b);
                }
                else
                {
                    b.OnEnabled();
                }
            }
            else if (b.Created)
            {
                b.OnDisabled();
            }
        }
        foreach (var child in obj.Children)
        {
            // A child switched off itself was inactive before and stays so; its subtree hears
            // nothing.
            if (child.ActiveSelf)
            {
                OnActiveInHierarchyChanged(child, isActive);
            }
        }
    }

    internal void NotifyLeftView(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { Created: true } b && obj.ActiveInHierarchy)
            {
                b.OnLeftView();
            }
        }
    }

    internal void NotifyPointer(SceneObject obj, bool press)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { Created: true } b && obj.ActiveInHierarchy)
            {
                if (press)
                {
                    b.OnPointerPress();
                }
                else
                {
                    b.OnPointerRelease();
                }
            }
        }
    }

    private void FlushCreations()
    {
        if (!IsStarted || buildDepth > 0)
        {
            return;
        }
        using var entered = Enter();
        // OnCreated may add components, and the nested flush then creates the rest and clears the
        // list, which ends this loop too.
        for (var i = 0; i < pendingCreation.Count; i++)
        {
            var b = pendingCreation[i];
            if (!b.Created && b.IsActive)
            {
                Create(b);
            }
        }
        pendingCreation.Clear();
    }

    private void Create(Behaviour b)
    {
        SceneReferences.Check(b);
        if (Phase == ScenePhase.Ticks)
        {
            b.EnabledInTickPass = tickPass;
        }
        // Set before OnCreated so that a nested flush cannot create it twice.
        b.Created = true;
        awaitingFirstFrame.Add(b);
        b.OnCreated();
        // OnCreated may have switched its own object off.
        if (b.IsActive)
        {
            b.OnEnabled();
        }
    }
}
