using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The keys and pad buttons that move through the panels, read as pressed: they keep their
/// meaning whatever play is bound to.
/// </summary>
public static class PanelKeys
{
    public static bool Up(InputState input) => input.PressedKeyDown(Key.Up) || input.PressedKeyDown(Key.PadUp);

    public static bool Down(InputState input) => input.PressedKeyDown(Key.Down) || input.PressedKeyDown(Key.PadDown) || input.PressedKeyDown(Key.Tab);

    public static bool Left(InputState input) => input.PressedKeyDown(Key.Left) || input.PressedKeyDown(Key.PadLeft);

    public static bool Right(InputState input) => input.PressedKeyDown(Key.Right) || input.PressedKeyDown(Key.PadRight);

    /// <summary>Space, or a pad's A.</summary>
    public static bool Activate(InputState input) =>
        input.PressedKeyDown(Key.Space) || input.PressedKeyDown(Key.Pad1South) || input.PressedKeyDown(Key.Pad2South);

    /// <summary>Escape, or a pad's B.</summary>
    public static bool Back(InputState input) =>
        input.PressedKeyDown(Key.Escape) || input.PressedKeyDown(Key.Pad1East) || input.PressedKeyDown(Key.Pad2East);
}
