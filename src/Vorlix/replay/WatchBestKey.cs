using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// R on the start panel asks to watch the best game of the mode the toggles stand at; the
/// launcher, which owns the window, shows it and comes back. Not while the name field has the
/// keyboard (R is a letter of a name), nor during a game.
/// </summary>
public sealed class WatchBestKey : Behaviour
{
    /// <summary>Called with the mode whose best game is asked for; null: this scene cannot show one.</summary>
    public Action<GameMode>? Asked { get; set; }

    protected override void OnFrame()
    {
        var gm = GameManager.instance!;
        var input = Scene.Input;
        if (Asked is null || !input.GetKeyDown(Key.R) || input.KeyboardCaptured || gm.isGameStart || !gm.pnlStart.ActiveSelf)
        {
            return;
        }
        Asked(GameModes.Of(gm.Toggle_DualPlay.IsOn, gm.Toggle_direction.IsOn));
    }
}
