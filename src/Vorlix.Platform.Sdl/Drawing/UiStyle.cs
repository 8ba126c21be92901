/*
 * Holds the fixed sizes, shade steps and colours that widget drawing reads, and turns a corner
 * radius into the 0 to 1 roundness that the rounded-rectangle calls take.
 */
namespace Vorlix.Platform.Sdl;

/// <summary>The one look shared by every widget, in canvas units.</summary>
internal static class UiStyle
{
    public const int CornerSegments = 10;
    public const float ButtonCornerRadius = 18f;
    public const float FieldCornerRadius = 12f;
    public const float ShadowDropPixels = 4f;
    public const float PressedDropPixels = 3f;
    public const float HoverLighten = 0.12f;
    /// <summary>
    /// Negative because it goes through the same Shade call as the lightening steps.
    /// </summary>
    public const float PressedDarken = -0.2f;
    public const float EdgeLighten = 0.3f;
    public const float EdgeWidthPixels = 2f;
    public const float FocusRingWidthPixels = 3f;
    public const float FieldPaddingPixels = 14f;
    public const float CaretWidthPixels = 3f;
    public const float CaretBlinkHertz = 1.2f;

    /// <summary>Toggle track height as a share of the widget's height, and its width per height.</summary>
    public const float TrackHeightShare = 0.62f;
    /// <summary>
    /// Caps the share above: from a widget height of about 71 (44 / 0.62) the track stays 44 high
    /// and 79.2 wide.
    /// </summary>
    public const float TrackMaxHeightPixels = 44f;
    public const float TrackAspect = 1.8f;
    public const float TrackTextGapPixels = 14f;

    public const float PausedFontPixels = 96f;
    public const float PausedHintFontPixels = 34f;

    public static readonly Rgba Shadow = new(0, 0, 0, 70);
    public static readonly Rgba PanelEdge = new(255, 255, 255, 40);
    public static readonly Rgba FieldEdge = new(130, 138, 156, 255);
    public static readonly Rgba Focus = new(70, 150, 255, 255);
    public static readonly Rgba TrackOff = new(96, 102, 118, 255);
    public static readonly Rgba Knob = new(250, 250, 252, 255);
    public static readonly Rgba PausedDim = new(8, 10, 20, 150);
    public static readonly Rgba Letterbox = new(0, 0, 0, 255);

    /// <summary>
    /// The radius as a share of half the shorter side: 18 on a 200 by 60 box gives 36 / 60 = 0.6. A
    /// larger radius stops at 1, and an empty box gives 0 instead of dividing by zero.
    /// </summary>
    public static float Roundness(float radius, float width, float height)
    {
        var side = MathF.Min(width, height);
        return side <= 0 ? 0 : Math.Clamp(2f * radius / side, 0f, 1f);
    }
}
