/*
 * Lays out the options widgets once and hands them back as a plain record of references; behaviour
 * is attached by OptionsPanel, which subscribes to the buttons and toggles and writes the label
 * texts. Build passes one list through Volume and Switch and then appends the key rows, Reset keys
 * and Back, so the order of calls decides the order of Rows. OptionsPanel relies on that order by
 * number: 0 and 1 are the volumes, and the key rows start at 4.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The options panel's widgets, over the start panel's place: the two volumes with their - and +,
/// reduced motion and full screen, a row per action with its key and pad button, Reset keys, Back,
/// and a line that says what the panel waits for. Built after every other widget.
/// </summary>
public sealed class OptionsView
{
    public const float RowTop = 70f;
    public const float RowStep = 35f;
    /// <summary>
    /// Three less than RowStep, which leaves a thin gap between neighbouring rows.
    /// </summary>
    private const float RowHeight = 32f;
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.08f);

    public required SceneObject Panel { get; init; }
    /// <summary>
    /// Lives on the start panel and is made by the caller, so hiding Panel does not hide it.
    /// </summary>
    public required Button Open { get; init; }
    public required (Label Value, Button Down, Button Up) Music { get; init; }
    public required (Label Value, Button Down, Button Up) Effects { get; init; }
    public required Toggle ReducedMotion { get; init; }
    public required Toggle FullScreen { get; init; }
    /// <summary>
    /// Parallel to PlayActions.All: OptionsPanel pairs entry i here with action i there, both for
    /// clicks and for texts.
    /// </summary>
    public required (Button Row, Label Keys, Label Pad)[] Actions { get; init; }
    public required Button ResetKeys { get; init; }
    public required Button Back { get; init; }
    public required Label Status { get; init; }

    /// <summary>The rows in the order Up and Down go through them, each the widget a ring goes round.</summary>
    public required Widget[] Rows { get; init; }

    public static OptionsView Build(Scene scene, SceneObject canvas, Button open)
    {
        var panel = UiKit.Panel(scene, canvas, "pnlOptions", UiKit.Centre, new Vector2(0, 10), new Vector2(600, 690)).Owner;
        UiKit.Label(scene, panel, "txtOptionsTitle", "Options", UiKit.TopCentre, new Vector2(0, 8), new Vector2(560, 56), 48, color: UiKit.Accent);
        var rows = new List<Widget>();
        var music = Volume(scene, panel, "Music", "Music volume", 0, rows);
        var effects = Volume(scene, panel, "Effects", "Effects volume", 1, rows);
        var reduced = Switch(scene, panel, "toggleReducedMotion", "Reduced motion", 2, rows);
        var full = Switch(scene, panel, "toggleFullScreen", "Full screen", 3, rows);
        var actions = new (Button, Label, Label)[PlayActions.All.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            // The button's own text stays empty because three labels laid over it form columns:
            // name from 12, keys from 246, pad from 470. The 4 skips the volume and switch rows,
            // and OptionsPanel.Listen adds the same 4 to find this row.
            var row = UiKit.Button(scene, panel, $"rowKey{PlayActions.All[i]}", "", UiKit.TopCentre, new Vector2(0, Y(4 + i)), new Vector2(560, RowHeight), RowColor);
            UiKit.Label(scene, row.Owner, $"txtKeyName{i}", PlayActions.Name(PlayActions.All[i]), UiKit.TopLeft, new Vector2(12, 0), new Vector2(230, RowHeight), 22, TextAlign.Left);
            actions[i] = (row,
                UiKit.Label(scene, row.Owner, $"txtKeyKeys{i}", "", UiKit.TopLeft, new Vector2(246, 0), new Vector2(220, RowHeight), 22, TextAlign.Left, UiKit.Gold),
                UiKit.Label(scene, row.Owner, $"txtKeyPad{i}", "", UiKit.TopLeft, new Vector2(470, 0), new Vector2(80, RowHeight), 22, TextAlign.Left, UiKit.Gold));
            rows.Add(row);
        }
        // Reset keys and Back share one line, 280 apart and 260 wide, yet take two places in Rows,
        // so Down goes from one to the other.
        var reset = UiKit.Button(scene, panel, "btnResetKeys", "Reset keys", UiKit.TopCentre, new Vector2(-140, Y(4 + actions.Length)), new Vector2(260, RowHeight), UiKit.Sea);
        reset.FontSize = 24;
        var back = UiKit.Button(scene, panel, "btnOptionsBack", "Back", UiKit.TopCentre, new Vector2(140, Y(4 + actions.Length)), new Vector2(260, RowHeight), UiKit.Sea);
        back.FontSize = 24;
        rows.Add(reset);
        rows.Add(back);
        // Sits one step under the buttons and so moves down as actions are added, while the hint
        // below stays at 652. With ten actions it spans 595 to 623; an eleventh and twelfth would
        // bring it to 665 and over the hint.
        var status = UiKit.Label(scene, panel, "txtOptionsStatus", "", UiKit.TopCentre, new Vector2(0, Y(5 + actions.Length)), new Vector2(580, 28), 20, color: UiKit.Gold);
        UiKit.Label(scene, panel, "txtOptionsKeys", "Up/Down choose   Left/Right volume   Space change   Esc back", UiKit.TopCentre, new Vector2(0, 652), new Vector2(590, 24), 17);
        // Starts hidden; OptionsPanel.Open shows it and fills in the empty labels.
        panel.SetActive(false);
        return new OptionsView
        {
            Panel = panel,
            Open = open,
            Music = music,
            Effects = effects,
            ReducedMotion = reduced,
            FullScreen = full,
            Actions = actions,
            ResetKeys = reset,
            Back = back,
            Status = status,
            Rows = [.. rows],
        };
    }

    /// <summary>
    /// Row 0 is at 70 and row 4, the first key row, at 70 + 4 * 35 = 210.
    /// </summary>
    private static float Y(int row) => RowTop + (row * RowStep);

    private static (Label, Button, Button) Volume(Scene scene, SceneObject panel, string name, string text, int at, List<Widget> rows)
    {
        // The whole strip goes into the rows, so the ring frames name, value and both buttons
        // together.
        var row = UiKit.Panel(scene, panel, $"row{name}Volume", UiKit.TopCentre, new Vector2(0, Y(at)), new Vector2(560, RowHeight), RowColor);
        UiKit.Label(scene, row.Owner, $"txt{name}VolumeName", text, UiKit.TopLeft, new Vector2(12, 0), new Vector2(300, RowHeight), 22, TextAlign.Left);
        var value = UiKit.Label(scene, row.Owner, $"txt{name}Volume", "", UiKit.TopLeft, new Vector2(400, 0), new Vector2(60, RowHeight), 22, TextAlign.Centre, UiKit.Gold);
        var down = UiKit.Button(scene, row.Owner, $"btn{name}Down", "-", UiKit.TopLeft, new Vector2(350, 1), new Vector2(44, RowHeight - 2), UiKit.Sea);
        var up = UiKit.Button(scene, row.Owner, $"btn{name}Up", "+", UiKit.TopLeft, new Vector2(466, 1), new Vector2(44, RowHeight - 2), UiKit.Sea);
        down.FontSize = up.FontSize = 24;
        rows.Add(row);
        return (value, down, up);
    }

    private static Toggle Switch(Scene scene, SceneObject panel, string name, string text, int at, List<Widget> rows)
    {
        // No state is set here: OptionsPanel.Show sets it without notifying, so filling the panel
        // does not count as a change by the player.
        var toggle = UiKit.Node(scene, panel, name, UiKit.TopCentre, new Vector2(0, Y(at)), new Vector2(560, RowHeight)).AddComponent<Toggle>();
        toggle.Text = text;
        toggle.FontSize = 22;
        rows.Add(toggle);
        return toggle;
    }
}
