/*
 * Builds the start panel's widget tree once through UiKit and hands the parts to those who drive
 * them. Widgets the game reads or writes itself are stored in the GameManager's fields, while the
 * two buttons and two notes the caller must wire up are returned. The layout is a fixed column:
 * offsets are counted down from the panel's top edge, so a change to one height means moving the
 * rows below it.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The start panel: name, options, the partner's record, Start and Exit.</summary>
internal static class StartPanel
{
    public static (Button Start, Button Exit, Label LastGame, Label Keys) Build(Scene scene, SceneObject canvas, GameManager gm)
    {
        var panel = UiKit.Panel(scene, canvas, "pnlStart", UiKit.Centre, new Vector2(0, 10), new Vector2(600, 690)).Owner;
        gm.pnlStart = panel;
        UiKit.Label(scene, panel, "Title", "VORLIX", UiKit.TopCentre, new Vector2(0, 10), new Vector2(560, 76), 70, color: UiKit.Accent);
        // Starts empty, like the keys line further down; StartPanelNotes hides this one at first
        // and fills in both texts.
        var lastGame = UiKit.Label(scene, panel, "txtLastGame", "", UiKit.TopCentre, new Vector2(0, 84), new Vector2(560, 30), 24, color: UiKit.Gold);

        var name = UiKit.Node(scene, panel, "inputName", UiKit.TopCentre, new Vector2(0, 118), new Vector2(440, 58)).AddComponent<TextInput>();
        name.Placeholder = "Your name";
        name.MaxLength = 20;
        gm.inputName = name;

        // The starting states are set without a change notification, so building the panel does
        // not trigger a handler.
        gm.Toggle_Sound = UiKit.Toggle(scene, panel, "Toggle_Sound", "Sound", on: true, new Vector2(0, 186));
        gm.Toggle_DualPlay = UiKit.Toggle(scene, panel, "Toggle_DualPlay", "2 Players", on: false, new Vector2(0, 236));
        gm.Toggle_direction = UiKit.Toggle(scene, panel, "Toggle_direction", "Landscape", on: false, new Vector2(0, 286));

        var partner = UiKit.Panel(scene, panel, "pnlPartner", UiKit.TopCentre, new Vector2(0, 344), new Vector2(520, 172), new Color(1f, 1f, 1f, 0.12f)).Owner;
        UiKit.Label(scene, partner, "PartnerTitle", "Partner", UiKit.TopLeft, new Vector2(18, 8), new Vector2(240, 34), 26, TextAlign.Left, UiKit.Accent);
        // Anchored top right with the pivot there too, so the offset of -18 leaves 18 units
        // between the text and the right edge.
        gm.txtLOGIN_YN = UiKit.Label(scene, partner, "txtLOGIN_YN", "-", UiKit.TopRight, new Vector2(-18, 8), new Vector2(120, 34), 26, TextAlign.Right);
        gm.txtTO_USER_NAME = UiKit.Label(scene, partner, "txtTO_USER_NAME", "-", UiKit.TopLeft, new Vector2(18, 48), new Vector2(484, 38), 30, TextAlign.Left);
        gm.txtTO_USER_TOP_SCORE = UiKit.Label(scene, partner, "txtTO_USER_TOP_SCORE", "BestScore: -", UiKit.TopLeft, new Vector2(18, 90), new Vector2(484, 34), 26, TextAlign.Left);
        gm.txttxtTO_USER_SCORE = UiKit.Label(scene, partner, "txttxtTO_USER_SCORE", "Score: -", UiKit.TopLeft, new Vector2(18, 128), new Vector2(484, 34), 26, TextAlign.Left);

        var start = UiKit.Button(scene, panel, "btnStart", "Start", UiKit.TopCentre, new Vector2(0, 526), new Vector2(280, 74), UiKit.Accent);
        start.FontSize = 40;
        var exit = UiKit.Button(scene, panel, "btnExit", "Exit", UiKit.TopCentre, new Vector2(0, 608), new Vector2(200, 46), UiKit.Sea);
        exit.FontSize = 28;
        var keys = UiKit.Label(scene, panel, "txtKeys", "", UiKit.TopCentre, new Vector2(0, 660), new Vector2(580, 26), 18);
        // The boards (see BoardPanel), left of Exit; made last, so every earlier widget keeps its place in the list.
        UiKit.Button(scene, panel, "btnBoards", "Boards", UiKit.TopLeft, new Vector2(30, 608), new Vector2(150, 46), UiKit.Sea).FontSize = 26;
        // Boards spans 30 to 180 across, and Exit, 200 wide in the middle of 600, begins at 200,
        // so 20 units stay free between them.
        return (start, exit, lastGame, keys);
    }
}
