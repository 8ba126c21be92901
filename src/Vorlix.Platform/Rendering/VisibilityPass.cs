using System.Numerics;

namespace Vorlix.Platform;

/// <summary>
/// Tells behaviours when their object's renderer leaves the camera's view. A renderer counts
/// as seen once its bounds touch the view; it leaves when they no longer do, once per exit.
/// Deactivating an object forgets that its renderer was seen, without a notification.
/// </summary>
internal sealed class VisibilityPass
{
    private readonly Scene scene;

    // The renderers a pass can change, in the scene's order: those of active objects and those
    // still marked seen. The rest (most of a long game's, pooled and switched off) are left out
    // until something is switched on or off, or a renderer is added.
    private readonly List<int> listed = [];
    private int listedVersion = -1;
    private int listedCount = -1;

    public VisibilityPass(Scene scene) => this.scene = scene;

    public void Run()
    {
        var camera = scene.MainCamera;
        if (camera is null || !camera.Owner.ActiveInHierarchy)
        {
            return;
        }
        var (viewMin, viewMax) = camera.ViewBounds;
        var renderers = scene.Renderers;
        var count = renderers.Count;
        if (listedVersion != scene.ActivationVersion || listedCount != count)
        {
            List(renderers, count);
        }
        var version = scene.ActivationVersion;
        for (var k = 0; k < listed.Count; k++)
        {
            var i = listed[k];
            Visit(renderers[i], viewMin, viewMax);
            if (scene.ActivationVersion != version)
            {
                // What an object that left the view did switched something on or off: the rest of
                // the pass looks at every renderer, as a pass always did.
                for (var j = i + 1; j < count; j++)
                {
                    Visit(renderers[j], viewMin, viewMax);
                }
                break;
            }
        }
    }

    private void List(List<SpriteRenderer> renderers, int count)
    {
        listed.Clear();
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (r.IsVisible || r.Owner.ActiveInHierarchy)
            {
                listed.Add(i);
            }
        }
        listedVersion = scene.ActivationVersion;
        listedCount = count;
    }

    private void Visit(SpriteRenderer r, Vector2 viewMin, Vector2 viewMax)
    {
        if (!r.Owner.ActiveInHierarchy)
        {
            r.IsVisible = false;
            return;
        }
        var (min, max) = r.GetBounds();
        var seen = min.X <= viewMax.X && max.X >= viewMin.X && min.Y <= viewMax.Y && max.Y >= viewMin.Y;
        if (r.IsVisible && !seen)
        {
            r.IsVisible = false;
            scene.NotifyLeftView(r.Owner);
        }
        else
        {
            r.IsVisible = seen;
        }
    }
}
