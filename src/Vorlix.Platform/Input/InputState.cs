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
    private readonly bool[] pressedDown = new bool[KeyCount];
    private readonly Key[] boundTo = Unbound();
    private readonly Key[] pressedAs = new Key[KeyCount];
    private readonly List<Key> pressed = [];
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

    /// <summary>
    /// The key itself went down this frame, whatever the player's bindings made of it: the panels
    /// are moved through with keys that keep their meaning however play is bound.
    /// </summary>
    public bool PressedKeyDown(Key key) => Index(key) is var i && i >= 0 && pressedDown[i];

    /// <summary>The keys themselves that went down this frame, in order, before the bindings.</summary>
    public IReadOnlyList<Key> PressedKeys => pressed;

    /// <summary>The game's key that <paramref name="pressedKey"/> stands for now; None when it is idle.</summary>
    public Key BoundTo(Key pressedKey) => Index(pressedKey) is var i && i >= 0 ? boundTo[i] : Key.None;

    /// <summary>
    /// Makes <paramref name="pressedKey"/> reach the game as <paramref name="gameKey"/> (None: not at
    /// all). Only keys fed as the backend presses them are turned: a recorded game's events, and
    /// those posted from inside the scene, are the game's keys already, so a game recorded under
    /// any bindings plays again under none.
    /// </summary>
    public void Bind(Key pressedKey, Key gameKey)
    {
        if (Index(pressedKey) is var i && i >= 0)
        {
            boundTo[i] = gameKey;
        }
    }

    /// <summary>Every key reaches the game as itself, and a pad's buttons as <see cref="Unbound"/> has them.</summary>
    public void ResetBindings() => Array.Copy(Unbound(), boundTo, KeyCount);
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
        Array.Clear(pressedDown);
        pressed.Clear();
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
                GameKeyDown(e.Key);
                break;
            case InputEventKind.KeyUp:
                PointerMove(e.Position);
                GameKeyUp(e.Key);
                break;
            case InputEventKind.KeyRepeat:
                PointerMove(e.Position);
                GameKeyRepeat(e.Key);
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

    /// <summary>A key went down on the keyboard or a pad: it reaches the game as the key it is bound to.</summary>
    public void KeyDown(Key key)
    {
        var i = Index(key);
        if (i < 0)
        {
            return;
        }
        if (!pressedDown[i])
        {
            pressed.Add(key);
        }
        pressedDown[i] = true;
        var gameKey = Turned(key);
        pressedAs[i] = gameKey;
        GameKeyDown(gameKey);
    }

    public void KeyRepeat(Key key) => GameKeyRepeat(Turned(key));

    public void KeyUp(Key key)
    {
        var i = Index(key);
        if (i < 0)
        {
            return;
        }
        // Released as what it was pressed as: bindings changed while it was held leave nothing held.
        var gameKey = pressedAs[i] != Key.None ? pressedAs[i] : Turned(key);
        pressedAs[i] = Key.None;
        GameKeyUp(gameKey);
    }

    /// <summary>
    /// While a field has the keyboard, the keys that type and Enter stay themselves: a letter
    /// bound to Start types it rather than starting, and Enter still ends the name.
    /// </summary>
    private Key Turned(Key key) =>
        Index(key) is var i && i < 0 ? Key.None
        : KeyboardCaptured && key is Key.Return or (>= Key.Space and <= Key.Delete) ? key
        : boundTo[i];

    private void GameKeyDown(Key key)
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

    private void GameKeyRepeat(Key key)
    {
        if (key != Key.None)
        {
            events.Add(new InputEvent(InputEventKind.KeyRepeat, key, PointerPosition));
        }
    }

    private void GameKeyUp(Key key)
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

    /// <summary>
    /// Before any binding: keys are themselves; a pad's south button jumps (pad 1 as W, player 0's
    /// key, pad 2 as Up, player 1's), Start is Enter, east is B (the boards); its other buttons are idle.
    /// </summary>
    private static Key[] Unbound()
    {
        var keys = new Key[KeyCount];
        for (var i = 0; i < KeyCount; i++)
        {
            keys[i] = i >= (int)Key.Pad1South && i <= (int)Key.Pad2RightShoulder ? Key.None : (Key)i;
        }
        keys[(int)Key.Pad1South] = Key.W;
        keys[(int)Key.Pad2South] = Key.Up;
        keys[(int)Key.Pad1Start] = Key.Return;
        keys[(int)Key.Pad2Start] = Key.Return;
        keys[(int)Key.Pad1East] = Key.B;
        keys[(int)Key.Pad2East] = Key.B;
        return keys;
    }

    private static int Index(Key key) => (int)key is var i && i > 0 && i < KeyCount ? i : -1;
}
