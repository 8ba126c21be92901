using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The start panel worked without a pointer: Up and Down (a pad's D-pad) choose among its widgets,
/// Space (a pad's A) works the chosen one: the name field takes the keyboard, a switch flips, a
/// button is pressed. Enter and a pad's Start still start the game from anywhere on the panel.
/// </summary>
public sealed class StartPanelFocus : Behaviour
{
    public GameManager gm = null!;
    public FocusRing ring = null!;
    public Widget[] rows = null!;

    /// <summary>
    /// Buttons that start a game, with the key bound to each: worked from here they press that key
    /// in the next frame, so the game starts while the frame's input reaches the widgets, as with
    /// Enter, and its recording begins at that press.
    /// </summary>
    public (Button Button, Key Key)[] starters = null!;

    /// <summary>The chosen widget's place in <see cref="rows"/>; -1 before a key has chosen one.</summary>
    public int Chosen { get; private set; } = -1;

    private long shownSince = -1;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        var usable = gm.pnlStart.ActiveSelf && !gm.isGameStart && !gm.isLeaving;
        if (!usable)
        {
            shownSince = -1;
            ring.Show(null);
            return;
        }
        // The frame the panel comes back (a board or the options closed by a key) belongs to the panel that closed.
        if (shownSince < 0)
        {
            shownSince = Time.FrameCount;
        }
        if (Time.FrameCount > shownSince)
        {
            Navigate(input);
        }
        ring.Show(Chosen >= 0 ? rows[Chosen] : null);
    }

    private void Navigate(InputState input)
    {
        var step = PanelKeys.Down(input) ? 1 : PanelKeys.Up(input) ? -1 : 0;
        if (step != 0)
        {
            Scene.Ui.Focus(null);
            var at = Chosen < 0 ? (step > 0 ? -1 : 0) : Chosen;
            // A widget this scene hides (no daily run without a clock) is passed over.
            for (var tries = 0; tries < rows.Length; tries++)
            {
                at = (at + rows.Length + step) % rows.Length;
                if (rows[at].IsShown)
                {
                    break;
                }
            }
            Chosen = at;
            return;
        }
        if (Chosen < 0 || input.KeyboardCaptured || !PanelKeys.Activate(input))
        {
            return;
        }
        switch (rows[Chosen])
        {
            case TextInput field:
                Scene.Ui.Focus(field);
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case Button b when starters.FirstOrDefault(s => s.Button == b).Key is var key && key != Key.None:
                input.Post(new InputEvent(InputEventKind.KeyDown, key, input.PointerPosition));
                input.Post(new InputEvent(InputEventKind.KeyUp, key, input.PointerPosition));
                break;
            case Button b:
                b.Click();
                break;
        }
    }
}
