using System.Numerics;
using System.Text;

namespace Vorlix.Platform;

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    KeyRepeat,
    PointerDown,
    PointerUp,
    Text,
}

/// <summary>One event; a text event carries its character in <see cref="Char"/>.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position, char Char = '\0');

/// <summary>
/// What the player did this frame. A backend (the window, a test or a recorded game) feeds events
/// between frames; the scene reads them during the next frame. Presses and releases are events in
/// the order they happened, not a state sampled once a frame: a press and its release inside one
/// frame are both seen, so that frame has a click and a press (<see cref="PointerWentDown"/>).
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wentDown = new bool[KeyCount];
    private readonly bool[] tapKeys = new bool[KeyCount];
    private readonly List<InputEvent> events = [];
    private readonly List<InputEvent> posted = [];
    private readonly StringBuilder typed = new();

    /// <summary>Events of this frame in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Text typed this frame.</summary>
    public StringBuilder Typed => typed;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Pointer button 0 (or a touch) went down this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>A key bound as a tap went down this frame, counted as a pointer press by <see cref="TapWentDown"/>.</summary>
    public bool TapKeyWentDown { get; private set; }

    /// <summary>Set while a text field has the keyboard: tap keys then type instead.</summary>
    public bool KeyboardCaptured { get; internal set; }

    /// <summary>The pointer or a tap key went down this frame.</summary>
    public bool TapWentDown => PointerWentDown || (TapKeyWentDown && !KeyboardCaptured);

    public bool GetKeyDown(Key key) => Index(key) is var i && i >= 0 && wentDown[i];

    public bool GetKey(Key key) => Index(key) is var i && i >= 0 && held[i];

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public void SetTapKey(Key key, bool isTap = true)
    {
        var i = Index(key);
        if (i >= 0)
        {
            tapKeys[i] = isTap;
        }
    }

    /// <summary>Starts a new frame of events; the held state carries over, and posted events arrive first.</summary>
    public void BeginFrame()
    {
        Array.Clear(wentDown);
        events.Clear();
        typed.Clear();
        PointerWentDown = false;
        TapKeyWentDown = false;
        for (var i = 0; i < posted.Count; i++)
        {
            Apply(posted[i]);
        }
        posted.Clear();
    }

    /// <summary>The keys held now, and whether the pointer is: a recorded game starts with them held.</summary>
    public (Key[] Keys, bool Pointer) Held()
    {
        var keys = new List<Key>();
        for (var i = 1; i < KeyCount; i++)
        {
            if (held[i])
            {
                keys.Add((Key)i);
            }
        }
        return ([.. keys], PointerHeld);
    }

    /// <summary>Holds keys and the pointer without an event, as a recorded game's start had them.</summary>
    public void Hold(IEnumerable<Key> keys, bool pointer)
    {
        Array.Clear(held);
        foreach (var key in keys)
        {
            if (Index(key) is var i && i >= 0)
            {
                held[i] = true;
            }
        }
        PointerHeld = pointer;
    }

    /// <summary>
    /// An event for the next frame, from inside the scene (a bot that plays as a player would):
    /// it arrives as the backend's own events do, so a recording keeps it with them.
    /// </summary>
    public void Post(InputEvent e) => posted.Add(e);

    /// <summary>Feeds one event as the backend first fed it: <see cref="Events"/> of a frame fed back make the same frame.</summary>
    public void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                PointerMove(e.Position);
                KeyDown(e.Key);
                break;
            case InputEventKind.KeyUp:
                PointerMove(e.Position);
                KeyUp(e.Key);
                break;
            case InputEventKind.KeyRepeat:
                PointerMove(e.Position);
                KeyRepeat(e.Key);
                break;
            case InputEventKind.PointerDown:
                PointerDown(e.Position);
                break;
            case InputEventKind.PointerUp:
                PointerUp(e.Position);
                break;
            case InputEventKind.Text:
                PointerMove(e.Position);
                Type(e.Char);
                break;
        }
    }

    public void KeyDown(Key key)
    {
        var i = Index(key);
        if (i < 0)
        {
            return;
        }
        if (!held[i])
        {
            wentDown[i] = true;
            TapKeyWentDown |= tapKeys[i];
            events.Add(new InputEvent(InputEventKind.KeyDown, key, PointerPosition));
        }
        held[i] = true;
    }

    public void KeyRepeat(Key key) => events.Add(new InputEvent(InputEventKind.KeyRepeat, key, PointerPosition));

    public void KeyUp(Key key)
    {
        var i = Index(key);
        if (i < 0 || !held[i])
        {
            return;
        }
        held[i] = false;
        events.Add(new InputEvent(InputEventKind.KeyUp, key, PointerPosition));
    }

    public void PointerMove(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    public void PointerDown(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        if (PointerHeld)
        {
            return;
        }
        PointerHeld = true;
        PointerWentDown = true;
        events.Add(new InputEvent(InputEventKind.PointerDown, Key.None, canvasPosition));
    }

    public void PointerUp(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        if (!PointerHeld)
        {
            return;
        }
        PointerHeld = false;
        events.Add(new InputEvent(InputEventKind.PointerUp, Key.None, canvasPosition));
    }

    public void Type(char c)
    {
        if (!char.IsControl(c))
        {
            typed.Append(c);
            events.Add(new InputEvent(InputEventKind.Text, Key.None, PointerPosition, c));
        }
    }

    public void Type(string text)
    {
        foreach (var c in text)
        {
            Type(c);
        }
    }

    private static int Index(Key key) => (int)key is var i && i > 0 && i < KeyCount ? i : -1;
}
