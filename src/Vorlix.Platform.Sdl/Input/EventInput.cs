using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>What the window itself acts on, gathered in the same pass as the game's input.</summary>
internal record struct HostEvents(bool ToggleFullscreen, bool TogglePause, bool Close, bool FocusLost, bool FocusGained, bool PadLost, int LostPad, bool Any, bool ExitKey = false);

/// <summary>
/// Reads SDL's event queue into the scene's input, every event in the order it happened: a press
/// and its release inside one frame are both there, so a quick tap is a click and a jump. Play
/// keys by their place on the keyboard, text by its characters (while a field has the keyboard),
/// pads through the gamepad API. The time of each pointer press is kept for the frame report.
/// What an input method or a window manager does to the events is undone here: a click handed on
/// twice is one (<see cref="ClickEchoes"/>), a syllable being composed is not lost
/// (<see cref="Composing"/>), Enter in the name field acts on its press (IBus may hold its release
/// back until the next key).
/// </summary>
internal sealed unsafe class EventInput(Gamepads pads, SdlAudioDevice audio, DesktopScreen screen) : IDisposable
{
    private const byte LeftButton = 1;

    /// <summary>A pad's buttons are told apart from keyboard keys by this offset.</summary>
    private const int PadSource = 1 << 16;

    private static readonly SDL_GamepadButton[] PadButtons =
    [
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
    ];

    private readonly KeyHolders keys = new();
    private readonly List<ulong> pressTimes = [];
    private readonly Composing composing = new();
    private readonly ClickEchoes echoes = new();

    /// <summary>Keys the game has already seen released, whose own release is still to come.</summary>
    private readonly HashSet<int> releasedEarly = [];

    /// <summary>When each pointer press of the last read happened, on SDL's nanosecond clock.</summary>
    public IReadOnlyList<ulong> PressTimes => pressTimes;

    /// <summary>
    /// Takes every waiting event. <paramref name="focused"/> is the field that has the keyboard
    /// (text then arrives as characters, and its composition is shown), <paramref name="box"/>
    /// maps the window's pixels to the canvas.
    /// </summary>
    public HostEvents Read(SDL_Window* window, InputState input, Letterbox box, TextInput? focused, bool deliverText)
    {
        pressTimes.Clear();
        composing.Follow(window, focused);
        var density = MathF.Max(1e-3f, SDL_GetWindowPixelDensity(window));
        var host = default(HostEvents);
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            host.Any = true;
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    host.Close = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    host.FocusLost = true;
                    composing.WindowLeft();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    screen.LeftFullscreen();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    host.FocusGained = true;
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    composing.KeyHandedOn(e.key.timestamp);
                    OnKey(e.key, input, focused is not null, ref host);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    OnKey(e.key, input, focused is not null, ref host);
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                    if (Marshal.PtrToStringUTF8((nint)e.text.text) is { } typed && composing.Committed(typed) && deliverText)
                    {
                        input.Type(typed);
                    }
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                    composing.Edited(Marshal.PtrToStringUTF8((nint)e.edit.text) ?? "", e.edit.timestamp);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    input.PointerMove(box.ToCanvas(new Vector2(e.motion.x, e.motion.y) * density));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == LeftButton:
                    if (!echoes.Press(e.button.timestamp, new Vector2(e.button.x, e.button.y)))
                    {
                        pressTimes.Add(e.button.timestamp);
                        input.PointerDown(box.ToCanvas(new Vector2(e.button.x, e.button.y) * density));
                    }
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == LeftButton:
                    if (!echoes.Release(e.button.timestamp, new Vector2(e.button.x, e.button.y)))
                    {
                        input.PointerUp(box.ToCanvas(new Vector2(e.button.x, e.button.y) * density));
                    }
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                    pads.Connect(e.gdevice.which);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                    if (pads.SlotOf(e.gdevice.which) is var gone and >= 0)
                    {
                        ReleasePad(gone, input);
                        pads.Disconnect(e.gdevice.which);
                        host.PadLost = true;
                        host.LostPad = gone;
                    }
                    break;
                case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED when !e.adevice.recording:
                    audio.DeviceRemoved(e.adevice.which);
                    break;
                case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED when !e.adevice.recording:
                    audio.DeviceAdded();
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                    PadButton(e.gbutton, input, ref host);
                    break;
            }
        }
        return host;
    }

    private void OnKey(SDL_KeyboardEvent k, InputState input, bool typing, ref HostEvents host)
    {
        var key = KeyMap.ToGame(k.scancode);
        if (key == Key.None)
        {
            return;
        }
        var source = (int)k.scancode;
        if (!k.down)
        {
            if (!releasedEarly.Remove(source) && keys.Release(source, key))
            {
                input.KeyUp(key);
            }
            return;
        }
        // Through an input method a press can come marked as a repeat, or after its own release:
        // a key not held is pressed, whatever the mark says.
        if (k.repeat && (keys.Holds(source) || releasedEarly.Contains(source)))
        {
            if (KeyMap.Repeats(key))
            {
                input.KeyRepeat(key);
            }
            return;
        }
        releasedEarly.Remove(source);
        // Alt+Enter belongs to the window: the game never sees that Enter. The Return may come from
        // an input method without the Alt that is held, so the keyboard's own state counts too.
        if (key == Key.Return && AltHeld(k.mod))
        {
            host.ToggleFullscreen = true;
            return;
        }
        // As the player bound them: the keys the window acts on are the game's full screen, pause and exit keys.
        host.ToggleFullscreen |= input.BoundTo(key) == Key.F11;
        host.TogglePause |= input.BoundTo(key) == Key.P && !typing;
        host.ExitKey |= input.BoundTo(key) is Key.Escape or Key.Home or Key.Menu;
        if (keys.Press(source, key))
        {
            input.KeyDown(key);
            if (key == Key.Return && typing)
            {
                // Enter in the field acts on its press: through IBus its release may come only with
                // the next key, seconds later.
                keys.Release(source, key);
                input.KeyUp(key);
                releasedEarly.Add(source);
            }
        }
    }

    private bool AltHeld(SDL_Keymod mod) =>
        ((mod | SDL_GetModState()) & SDL_Keymod.SDL_KMOD_ALT) != 0
        || keys.Holds((int)SDL_Scancode.SDL_SCANCODE_LALT) || keys.Holds((int)SDL_Scancode.SDL_SCANCODE_RALT);

    private void PadButton(SDL_GamepadButtonEvent b, InputState input, ref HostEvents host)
    {
        var slot = pads.SlotOf(b.which);
        if (slot < 0)
        {
            return;
        }
        var key = PadKey(slot, (SDL_GamepadButton)b.button);
        if (key == Key.None)
        {
            return;
        }
        var source = PadSource + (slot * 256) + b.button;
        if (b.down ? keys.Press(source, key) : keys.Release(source, key))
        {
            if (b.down)
            {
                host.ToggleFullscreen |= input.BoundTo(key) == Key.F11;
                host.TogglePause |= input.BoundTo(key) == Key.P;
                input.KeyDown(key);
            }
            else
            {
                input.KeyUp(key);
            }
        }
    }

    /// <summary>
    /// A pad's button as pressed (the game's bindings make it a key of play: south jumps, Start is
    /// Enter, east the boards by default); the D-pad and west move through the boards whatever is bound.
    /// </summary>
    private static Key PadKey(int slot, SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => slot == 0 ? Key.Pad1South : Key.Pad2South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => slot == 0 ? Key.Pad1Start : Key.Pad2Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => slot == 0 ? Key.Pad1East : Key.Pad2East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => slot == 0 ? Key.Pad1North : Key.Pad2North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => slot == 0 ? Key.Pad1Back : Key.Pad2Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => slot == 0 ? Key.Pad1LeftShoulder : Key.Pad2LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => slot == 0 ? Key.Pad1RightShoulder : Key.Pad2RightShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => Key.PadWest,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => Key.PadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => Key.PadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => Key.PadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => Key.PadRight,
        _ => Key.None,
    };

    /// <summary>A pad that went away lets go of what it held.</summary>
    private void ReleasePad(int slot, InputState input)
    {
        foreach (var button in PadButtons)
        {
            var key = PadKey(slot, button);
            if (keys.Release(PadSource + (slot * 256) + (int)button, key))
            {
                input.KeyUp(key);
            }
        }
    }

    /// <summary>Places the input method's candidate window at <paramref name="caret"/>, in the window's pixels.</summary>
    public void PlaceCandidates(SDL_Window* window, RectF caret) => composing.PlaceCandidates(window, caret);

    public void Dispose() => pads.Dispose();
}
