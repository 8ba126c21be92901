using Vorlix.Platform;

namespace Vorlix;

/// <summary>What a player binds a key and a pad button to.</summary>
public enum PlayAction
{
    Jump,
    JumpLeft,
    JumpRight,
    Start,
    Pause,
    Sound,
    Boards,
    Options,
    FullScreen,
}

/// <summary>
/// Each action's name, the game's own key for it (what play and a recorded game read, whatever the
/// player pressed) and its keys and pad button before the player changes them.
/// </summary>
public static class PlayActions
{
    public static PlayAction[] All => Enum.GetValues<PlayAction>();

    public static string Name(PlayAction action) => action switch
    {
        PlayAction.Jump => "Jump (1 player)",
        PlayAction.JumpLeft => "Jump (player 0)",
        PlayAction.JumpRight => "Jump (player 1)",
        PlayAction.Start => "Start",
        PlayAction.Pause => "Pause",
        PlayAction.Sound => "Sound",
        PlayAction.Boards => "Boards",
        PlayAction.Options => "Options",
        PlayAction.FullScreen => "Full screen",
        _ => action.ToString(),
    };

    /// <summary>The game's key of an action bound alone to a key; a key of two jumps is told apart in <see cref="KeyBindings"/>.</summary>
    public static Key GameKey(PlayAction action) => action switch
    {
        PlayAction.Jump => Key.Space,
        PlayAction.JumpLeft => Key.LeftShift,
        PlayAction.JumpRight => Key.RightControl,
        PlayAction.Start => Key.Return,
        PlayAction.Pause => Key.P,
        PlayAction.Sound => Key.M,
        PlayAction.Boards => Key.B,
        PlayAction.Options => Key.O,
        PlayAction.FullScreen => Key.F11,
        _ => Key.None,
    };

    public static Key[] DefaultKeys(PlayAction action) => action switch
    {
        PlayAction.Jump => [Key.Space, Key.W, Key.Up],
        PlayAction.JumpLeft => [Key.W, Key.LeftShift],
        PlayAction.JumpRight => [Key.Up, Key.RightControl],
        _ => [GameKey(action)],
    };

    /// <summary>A pad button by its place on pad 1 (player 1's jump is that place on pad 2); None: no button.</summary>
    public static Key DefaultPad(PlayAction action) => action switch
    {
        PlayAction.Jump or PlayAction.JumpLeft or PlayAction.JumpRight => Key.Pad1South,
        PlayAction.Start => Key.Pad1Start,
        PlayAction.Boards => Key.Pad1East,
        PlayAction.Options => Key.Pad1North,
        _ => Key.None,
    };

    /// <summary>
    /// The actions one key may not serve twice: those of a one-player game, and those of a
    /// two-player one (where each jump is a player's own).
    /// </summary>
    public static bool ShareAGame(PlayAction a, PlayAction b) =>
        a != b && !(IsSoloJump(a) && IsDuoJump(b)) && !(IsDuoJump(a) && IsSoloJump(b));

    public static bool IsSoloJump(PlayAction a) => a == PlayAction.Jump;

    public static bool IsDuoJump(PlayAction a) => a is PlayAction.JumpLeft or PlayAction.JumpRight;
}
