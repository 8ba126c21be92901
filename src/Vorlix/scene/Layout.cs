using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Where things are in the world and on the canvas. World units are about a metre; y points up.
/// Obstacles enter at x = 11, their leading edge just inside the right edge of both views so
/// that the first one shows as soon as it is released; items enter at x = 14, beyond it. Columns
/// stand in the ground: it draws over their lower ends.
/// </summary>
internal static class Layout
{
    // Physics
    public const float GravityUnitsPerSecond2 = 26f;
    public const float PlayerMassKg = 1f;

    // Players
    public const float PlayerSpriteUnits = 2.0f;
    public const float PlayerColliderRadiusUnits = 0.66f;
    public const float PlayerAuthoredScale = 0.5f;

    // Obstacles: a column above and below a gap whose centre sits this far above the obstacle's origin.
    public const float GapCentreAboveOriginUnits = 2.4f;
    public const float ColumnWidthUnits = 1.2f;
    public const float ColumnHeightUnits = 16f;
    public const float GapTriggerWidthUnits = 0.3f;
    public static ReadOnlySpan<float> GapHeightUnits => [3.9f, 3.6f, 3.3f, 3.1f, 2.9f, 2.7f];

    // Items
    public const float ItemSpriteUnits = 1.2f;
    public const float ItemColliderRadiusUnits = 0.5f;

    public const float SparkSpriteUnits = 0.8f;

    /// <summary>
    /// Obstacles go on moving left for ever; beyond this area nothing can meet them, so the
    /// physics leaves them out.
    /// </summary>
    public static readonly (Vector2 Min, Vector2 Max) SimulatedArea = (new Vector2(-40f, -60f), new Vector2(40f, 60f));

    // The left-edge trigger that every obstacle passes.
    public const float BlockBackX = -7.5f;

    // Both views put their left edge well behind the players' start x (-2.0), so that a flyer pushed
    // back by a column has at least twice its largest start width (1.4) of room before it leaves, and
    // their right edge just inside x = 10.6, where a released obstacle's leading edge (x = 10.4) shows.
    public const float ViewRightX = 10.6f;

    /// <summary>The whole canvas: 16.2 × 28.8 world units, from x = -5.6 to the right edge, the top at y = 14.</summary>
    public static readonly View Portrait = new(
        Canvas: UiSystem.PortraitCanvas,
        Viewport: new UiBox(0, 0, 720, 1280),
        Centre: new Vector2(ViewRightX - 8.1f, 14.0f - 14.4f),
        Size: new Vector2(16.2f, 28.8f),
        GroundTopY: -9.8f);

    /// <summary>Width of each band beside the landscape view, where the HUD and the jump buttons sit.</summary>
    public const float LandscapeBandWidth = 308f;

    /// <summary>
    /// Landscape: the full canvas height is 18 world units, so the start height (5.8) has more than a
    /// quarter of the view above it and a jump from there stays in view; the view is as wide as the
    /// wide background picture, from x = -6.0, with the HUD bands beside it.
    /// </summary>
    public static readonly View Landscape = new(
        Canvas: UiSystem.LandscapeCanvas,
        Viewport: new UiBox(LandscapeBandWidth, 0, 1280 - (2 * LandscapeBandWidth), 720),
        Centre: new Vector2(ViewRightX - 8.3f, -6.6f + 9f),
        Size: new Vector2(16.6f, 18f),
        GroundTopY: -5.6f);

    /// <summary>Width over height of the background pictures, which repeat sideways as they scroll.</summary>
    public const float BackgroundPictureAspect = 768f / 1024f;

    public const float WideBackgroundPictureAspect = 945f / 1024f;

    /// <summary>The grassy strip; the soil below it reaches past the bottom of either view.</summary>
    public const float GroundThicknessUnits = 1.2f;
    public const float SoilDepthUnits = 6f;
    public const float GroundWidthUnits = 80f;

    public static float GapHeight(int kind) => GapHeightUnits[kind - 1];

    public readonly record struct View(Vector2 Canvas, UiBox Viewport, Vector2 Centre, Vector2 Size, float GroundTopY);
}
