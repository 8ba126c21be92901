using System.Numerics;

namespace Vorlix.Platform;

/// <summary>
/// The logical canvas: its size, its widgets in draw order, and the routing of pointer and key
/// events to them. Widgets later in the list draw on top and are hit first.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 PortraitCanvas = new(720f, 1280f);
    public static readonly Vector2 LandscapeCanvas = new(1280f, 720f);

    private readonly Scene scene;
    private readonly List<Widget> widgets = [];
    private readonly List<(Key Key, Widget Target, bool WhileTyping, bool WhileHidden)> bindings = [];
    private readonly List<(Key Key, Button Button)> keyHolds = [];
    private Widget? pressed;
    private Widget? hovered;
    private Vector2 hoverPoint;
    private bool hoverStale;

    internal UiSystem(Scene scene) => this.scene = scene;

    public Vector2 CanvasSize { get; set; } = PortraitCanvas;

    public UiBox CanvasBox => new(0, 0, CanvasSize.X, CanvasSize.Y);

    public IReadOnlyList<Widget> Widgets => widgets;

    public TextInput? Focused { get; private set; }

    /// <summary>The index in the frame's events of the one being routed; -1 outside the routing.</summary>
    public int DispatchIndex { get; private set; } = -1;

    /// <summary>Reads the system clipboard for paste; null when there is none.</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>
    /// Makes a key act on a widget: a button is pressed and released with the key, a toggle
    /// flips. Bindings pause while a text field has the keyboard unless <paramref name="whileTyping"/>,
    /// and while their widget is hidden unless <paramref name="whileHidden"/> (a toggle whose key
    /// works in play, where its panel is away).
    /// </summary>
    public void BindKey(Key key, Widget target, bool whileTyping = false, bool whileHidden = false) => bindings.Add((key, target, whileTyping, whileHidden));

    /// <summary>The topmost shown widget that takes the pointer at a canvas point.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (w.Interactive && w.IsShown && w.Rect.Box.Contains(point))
            {
                return w;
            }
        }
        return null;
    }

    public void Focus(TextInput? input)
    {
        if (Focused == input)
        {
            return;
        }
        var previous = Focused;
        Focused = input;
        previous?.CommitComposition();
        previous?.RaiseEndEdit();
    }

    internal void Register(Widget widget) => widgets.Add(widget);

    /// <summary>The widget held by the pointer (its place in <see cref="Widgets"/>, -1 for none) and each key's held button, in the order pressed.</summary>
    public (int Pointer, (Key Key, int Widget)[] Keys) Presses() =>
        (pressed is null ? -1 : widgets.IndexOf(pressed), [.. keyHolds.Select(h => (h.Key, widgets.IndexOf(h.Button)))]);

    /// <summary>Holds the widgets that <see cref="Presses"/> named, without telling them: a recorded game's start had them held.</summary>
    public void HoldPresses(int pointer, IEnumerable<(Key Key, int Widget)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        pressed = pointer >= 0 && pointer < widgets.Count ? widgets[pointer] : null;
        keyHolds.Clear();
        foreach (var (key, at) in keys)
        {
            if (at >= 0 && at < widgets.Count && widgets[at] is Button b)
            {
                keyHolds.Add((key, b));
            }
        }
        foreach (var w in widgets)
        {
            if (w is Button b)
            {
                b.IsPressed = IsHeld(b);
            }
        }
    }

    /// <summary>A button is held while the pointer or any of its keys holds it.</summary>
    private bool IsHeld(Button b) => pressed == b || HeldByKey(b);

    private bool HeldByKey(Button b)
    {
        foreach (var h in keyHolds)
        {
            if (h.Button == b)
            {
                return true;
            }
        }
        return false;
    }

    internal void Dispatch(InputState input)
    {
        if (Focused is { IsShown: false })
        {
            Focus(null);
        }
        UpdateHover(input.PointerPosition);
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            DispatchIndex = i;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    PointerUp(e.Position);
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyRepeat:
                    KeyDown(e.Key, e.Kind == InputEventKind.KeyRepeat, input);
                    break;
                case InputEventKind.KeyUp:
                    KeyUp(e.Key);
                    break;
                case InputEventKind.Text:
                    TypeInto(e.Char, events, ref i);
                    break;
            }
        }
        DispatchIndex = -1;
        input.KeyboardCaptured = Focused is not null;
    }

    /// <summary>Inserts a run of typed characters at once, so a surrogate pair stays whole.</summary>
    private void TypeInto(char first, IReadOnlyList<InputEvent> events, ref int i)
    {
        if (Focused is null)
        {
            return;
        }
        var start = i;
        while (i + 1 < events.Count && events[i + 1].Kind == InputEventKind.Text)
        {
            i++;
        }
        if (start == i)
        {
            Focused.Insert(first.ToString());
            return;
        }
        var run = new char[i - start + 1];
        for (var k = start; k <= i; k++)
        {
            run[k - start] = events[k].Char;
        }
        Focused.Insert(new string(run));
    }

    /// <summary>
    /// The widget under the pointer as the frame's input left it, found when first asked: only
    /// drawing asks (a highlight), so a scene stepped without a window, a verification, never
    /// hit-tests the pointer for it.
    /// </summary>
    internal Widget? Hovered
    {
        get
        {
            if (hoverStale)
            {
                hoverStale = false;
                hovered = HitTest(hoverPoint);
            }
            return hovered;
        }
    }

    private void UpdateHover(Vector2 point)
    {
        hoverPoint = point;
        hoverStale = true;
    }

    private void PointerDown(Vector2 point)
    {
        var hit = HitTest(point);
        Focus(hit as TextInput);
        if (hit is null)
        {
            return;
        }
        var alreadyHeld = hit is Button b && HeldByKey(b);
        pressed = hit;
        if (hit is Button button)
        {
            button.IsPressed = true;
        }
        if (!alreadyHeld)
        {
            scene.NotifyPointer(hit.Owner, press: true);
        }
    }

    private void PointerUp(Vector2 point)
    {
        var target = pressed;
        pressed = null;
        if (target is null)
        {
            return;
        }
        // A button a key still holds stays pressed: that key's release ends the press.
        if (target is not Button b || !HeldByKey(b))
        {
            if (target is Button button)
            {
                button.IsPressed = false;
            }
            scene.NotifyPointer(target.Owner, press: false);
        }
        if (target.IsShown && target.Rect.Box.Contains(point))
        {
            Activate(target);
        }
    }

    private void KeyDown(Key key, bool repeat, InputState input)
    {
        if (Focused is not null && Edit(Focused, key, input))
        {
            return;
        }
        if (repeat)
        {
            return;
        }
        foreach (var (k, target, whileTyping, whileHidden) in bindings)
        {
            if (k != key || (!target.IsShown && !whileHidden) || (Focused is not null && !whileTyping))
            {
                continue;
            }
            if (target is Button b)
            {
                if (keyHolds.Contains((key, b)))
                {
                    continue;
                }
                var wasHeld = IsHeld(b);
                keyHolds.Add((key, b));
                b.IsPressed = true;
                if (!wasHeld)
                {
                    scene.NotifyPointer(b.Owner, press: true);
                }
            }
            else
            {
                Activate(target);
            }
        }
    }

    /// <summary>Ends this key's holds; a button no longer held by anything is released and clicked.</summary>
    private void KeyUp(Key key)
    {
        for (var i = 0; i < keyHolds.Count; i++)
        {
            var (k, b) = keyHolds[i];
            if (k != key)
            {
                continue;
            }
            keyHolds.RemoveAt(i--);
            if (IsHeld(b))
            {
                continue;
            }
            b.IsPressed = false;
            scene.NotifyPointer(b.Owner, press: false);
            if (b.IsShown)
            {
                b.RaiseClicked();
            }
        }
    }

    private void Activate(Widget target)
    {
        switch (target)
        {
            case Button b:
                b.RaiseClicked();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    /// <summary>Editing keys of the focused field; true when the key was used for editing.</summary>
    private bool Edit(TextInput field, Key key, InputState input)
    {
        switch (key)
        {
            case Key.Backspace:
                field.Backspace();
                return true;
            case Key.Delete:
                field.DeleteForward();
                return true;
            case Key.Left:
                field.MoveCaret(-1);
                return true;
            case Key.Right:
                field.MoveCaret(1);
                return true;
            case Key.Home:
                field.CaretHome();
                return false;
            case Key.End:
                field.CaretEnd();
                return true;
            case Key.V when input.ControlHeld:
                if (Clipboard?.Invoke() is { } pasted)
                {
                    field.Insert(string.Concat(pasted.Where(c => !char.IsControl(c))));
                }
                return true;
            case Key.Return:
                Focus(null);
                return false;
            default:
                return false;
        }
    }
}
