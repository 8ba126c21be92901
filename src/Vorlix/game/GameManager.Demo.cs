namespace Vorlix;

/// <summary>Games the demo bot plays are nobody's: they store no best score and send nothing to the score service.</summary>
public sealed partial class GameManager
{
    /// <summary>The bot plays this scene (attract mode, soak runs).</summary>
    public static bool BotPlays => GameRecorder.instance is { Demo: true };
}
