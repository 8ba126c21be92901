using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// How widgets and keys reach the game: toggle and button callbacks, and the keyboard as a
/// desktop player expects it (taps in one-player mode, the jump buttons in two-player mode).
/// </summary>
internal static class Bindings
{
    public static void Apply(Scene scene, GameManager gm, Button start, Button exit)
    {
        gm.Toggle_Sound.ValueChanged += _ => gm.onValueChangedToggleSound();
        gm.Toggle_DualPlay.ValueChanged += _ => gm.onValueChangedToggleDual();
        gm.Toggle_direction.ValueChanged += _ => gm.onValueChangedToggleDirection();
        start.Clicked += gm.btnStart;
        exit.Clicked += gm.btnExitYes;
        // A finished name shows its partner at once.
        gm.inputName.EndEdit += _ => gm.SearchSccoreList();

        var input = scene.Input;
        input.SetTapKey(Key.Space);
        input.SetTapKey(Key.W);
        input.SetTapKey(Key.Up);

        var ui = scene.Ui;
        ui.BindKey(Key.W, gm.btnPlayer0);
        ui.BindKey(Key.LeftShift, gm.btnPlayer0);
        ui.BindKey(Key.Up, gm.btnPlayer1);
        ui.BindKey(Key.RightControl, gm.btnPlayer1);
        ui.BindKey(Key.Return, start, whileTyping: true);
        // M turns the sound on and off in play too, where the start panel's switch is hidden.
        ui.BindKey(Key.M, gm.Toggle_Sound, whileHidden: true);
    }
}
