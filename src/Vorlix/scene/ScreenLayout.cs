using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Where a widget sits in one orientation: an anchor of its parent (its own pivot too), an offset, and a size unless another behaviour sizes it.</summary>
public readonly record struct UiPlace(Vector2 Anchor, Vector2 Offset, Vector2? Size = null, Vector2? Pivot = null);

/// <summary>
/// Fits the canvas, the camera, the ground, the background and the HUD to the screen's
/// orientation, whenever it changes. The camera moves through its rig, so a shake still returns to rest.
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

    /// <summary>Widgets placed differently in the two orientations.</summary>
    public List<(UiRect Rect, UiPlace Portrait, UiPlace Landscape)> placements = [];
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
        // Each view has a picture at least as wide as itself, shown at its own proportions: the sky
        // never shows the same sun twice, and never stretches.
        var (texture, aspect) = landscape ? ("background_wide", Layout.WideBackgroundPictureAspect) : ("background", Layout.BackgroundPictureAspect);
        var tiling = new Vector2(view.Size.X / view.Size.Y / aspect, 1f);
        foreach (var m in new[] { backgroundMaterial, background.ActiveMaterial })
        {
            m.TextureId = texture;
            m.Tiling = tiling;
        }
        foreach (var (rect, portrait, wide) in placements)
        {
            var place = landscape ? wide : portrait;
            rect.Anchor = place.Anchor;
            rect.Pivot = place.Pivot ?? place.Anchor;
            rect.Offset = place.Offset;
            if (place.Size is { } size)
            {
                rect.Size = size;
            }
        }
    }
}
