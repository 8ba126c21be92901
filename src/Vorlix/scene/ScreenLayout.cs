using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Fits the canvas, the camera, the ground and the background to the screen's orientation,
/// whenever it changes. The camera moves through its rig, so a shake still returns to rest.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    public Camera camera = null!;
    public SceneObject cameraRig = null!;
    public SceneObject ground = null!;
    public SpriteRenderer background = null!;

    /// <summary>The background's authored material; the renderer's own copy is made from it later.</summary>
    public Material backgroundMaterial = null!;
    public SceneObject[] landscapeOnly = [];
    private ScreenOrientation? applied;

    protected override void OnCreated() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var orientation = Scene.Screen.Orientation;
        if (applied == orientation)
        {
            return;
        }
        applied = orientation;
        var landscape = orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        var view = landscape ? Layout.Landscape : Layout.Portrait;
        foreach (var o in landscapeOnly)
        {
            o.SetActive(landscape);
        }
        Scene.Ui.CanvasSize = view.Canvas;
        camera.Viewport = view.Viewport;
        camera.ViewSize = view.Size;
        cameraRig.Position = new Vector3(view.Centre, 0f);
        ground.Position = new Vector3(view.Centre.X, view.GroundTopY - (Layout.GroundThicknessUnits / 2f), 0f);
        background.Owner.Position = new Vector3(view.Centre, 0f);
        background.Size = view.Size;
        // Repeat the picture across the view rather than stretch it, so it keeps its proportions.
        var tiling = new Vector2(view.Size.X / view.Size.Y / Layout.BackgroundPictureAspect, 1f);
        backgroundMaterial.Tiling = tiling;
        background.ActiveMaterial.Tiling = tiling;
    }
}
