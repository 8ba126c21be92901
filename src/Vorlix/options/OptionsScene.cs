using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Adds the options panel, the daily run's button and key, and the start panel's keyboard and pad focus to a game scene, after
/// everything else: every earlier widget keeps its place in the list a recorded game's held
/// presses name, and these draw on top.
/// </summary>
internal static class OptionsScene
{
    public static void Add(Scene scene, GameManager gm, AudioSource effects, AudioSource music, Button start, Button exit)
    {
        var open = UiKit.Button(scene, gm.pnlStart, "btnOptions", "Options", UiKit.TopRight, new Vector2(-30, 608), new Vector2(150, 46), UiKit.Sea);
        open.FontSize = 26;
        var daily = UiKit.Button(scene, gm.pnlStart, "btnDaily", "Daily", UiKit.TopLeft, new Vector2(20, 540), new Vector2(130, 46), UiKit.Sea);
        daily.FontSize = 26;
        daily.Clicked += gm.btnDaily;
        daily.Owner.SetActive(scene.Objects.First(o => o.Name == "GameRecorder").GetComponent<GameRecorder>()!.Today is not null);
        // As B and R, not while the name field has the keyboard (D is a letter of a name), nor away from the start panel;
        // bound to the button, D starts the game while the frame's input reaches the widgets, as Enter does.
        scene.Ui.BindKey(Key.D, daily);
        var canvas = scene.CreateObject("OptionsCanvas");
        var view = OptionsView.Build(scene, canvas, open);
        var panel = scene.CreateObject(OptionsPanel.Name).AddComponent<OptionsPanel>();
        (panel.gm, panel.view, panel.effects, panel.music) = (gm, view, effects, music);
        panel.musicLevel = music.Volume;
        panel.ring = FocusRing.Build(scene, "ringOptions");

        var focus = scene.CreateObject("StartPanelFocus").AddComponent<StartPanelFocus>();
        var boards = gm.pnlStart.FindChild("btnBoards")!.GetComponent<Button>()!;
        focus.gm = gm;
        focus.rows = [gm.inputName, gm.Toggle_Sound, gm.Toggle_DualPlay, gm.Toggle_direction, daily, start, boards, exit, open];
        focus.ring = FocusRing.Build(scene, "ringStart");
        focus.starters = [(start, Key.Return), (daily, Key.D)];
    }
}
