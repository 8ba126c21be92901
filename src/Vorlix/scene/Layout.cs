using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Where things are in the world and on the canvas. World units are about a metre; y points up.
/// Obstacles enter at x = 11, their leading edge just inside the right edge of both views so
/// that the first one shows as soon as it is released; items enter at x = 14, beyond it.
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

    public static readonly View Portrait = new(
        Canvas: UiSystem.PortraitCanvas,
        Viewport: new UiBox(0, 0, 720, 1280),
        Centre: new Vector2(4.0f, 1.41f),
        Size: new Vector2(13.4f, 23.822f),
        GroundTopY: -9.8f);

    /// <summary>Landscape keeps the same playfield in a square view; the HUD sits beside it.</summary>
    public static readonly View Landscape = new(
        Canvas: UiSystem.LandscapeCanvas,
        Viewport: new UiBox(280, 0, 720, 720),
        Centre: new Vector2(3.95f, 1.15f),
        Size: new Vector2(13.5f, 13.5f),
        GroundTopY: -5.0f);

    /// <summary>Width over height of the background picture, which repeats sideways.</summary>
    public const float BackgroundPictureAspect = 768f / 1024f;

    public const float GroundThicknessUnits = 1.2f;
    public const float GroundWidthUnits = 80f;

    public static float GapHeight(int kind) => GapHeightUnits[kind - 1];

    public readonly record struct View(Vector2 Canvas, UiBox Viewport, Vector2 Centre, Vector2 Size, float GroundTopY);
}
