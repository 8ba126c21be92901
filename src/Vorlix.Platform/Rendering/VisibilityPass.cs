namespace Vorlix.Platform;

/// <summary>
/// Tells behaviours when their object's renderer leaves the camera's view. A renderer counts
/// as seen once its bounds touch the view; it leaves when they no longer do, once per exit.
/// Deactivating an object forgets that its renderer was seen, without a notification.
/// </summary>
internal sealed class VisibilityPass
{
    private readonly Scene scene;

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
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (!r.Owner.ActiveInHierarchy)
            {
                r.IsVisible = false;
                continue;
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
}
