/*
 * Feeds text, key and gamepad events to SDL's queue and checks what reaches the scene's input, the
 * focused field and the returned HostEvents. The constructor starts SDL and Dispose shuts it down,
 * and xUnit makes a new instance for each test case, so no events carry over from one to the next.
 * A test pushes its events, calls BeginFrame to clear what belonged to the last frame, calls Read
 * and then looks at the result. Strings pushed as text live in unmanaged memory, which the test
 * frees after reading.
 */
using System.Runtime.InteropServices;
using SDL;
using Vorlix.Platform;
using Vorlix.Platform.Headless;
using Vorlix.Platform.Sdl;
using static SDL.SDL3;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The window's reading of SDL's event queue, fed real SDL events in this process (no display is
/// needed for the queue): an input method's composition and commit, and a pad connected mid-run
/// through SDL's own virtual gamepad.
/// </summary>
public sealed unsafe partial class EventQueueTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Assigned in the constructor body, not here, because SDL has to be running first.
    /// </summary>
    private readonly EventInput input;

    public EventQueueTests()
    {
        // Must come before SDL_Init. It keeps SDL from installing its own handlers for interrupt
        // and terminate signals, so Ctrl+C still ends the test run.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        // Video is not asked for, which is why no display is needed.
        Assert.True(SDL_Init(SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD), SDL_GetError());
        input = new EventInput(new Gamepads(), new SdlAudioDevice(new MemoryLog()), new DesktopScreen());
    }

    public void Dispose()
    {
        // The input goes before SDL_Quit, so that what it holds of SDL is released while SDL is
        // still running.
        input.Dispose();
        SDL_Quit();
        host.Dispose();
    }

    /// <summary>
    /// No window is passed. Tests without a text field leave focused at null.
    /// </summary>
    private HostEvents Read(TextInput? focused = null) =>
        input.Read(null, host.Scene.Input, new Letterbox(0, 0, 1f), focused, deliverText: true);

    /// <summary>
    /// SDL copies the event into its queue but not the text it points to. The string must therefore
    /// outlive this call and be freed only after the Read that takes the event, so its pointer goes
    /// into keep for the caller.
    /// </summary>
    private static void Push(SDL_EventType type, string text, List<nint> keep)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        keep.Add(utf8);
        var e = default(SDL_Event);
        e.type = (uint)type;
        if (type == SDL_EventType.SDL_EVENT_TEXT_EDITING)
        {
            e.edit.text = (byte*)utf8;
            e.edit.length = text.Length;
        }
        else
        {
            e.text.text = (byte*)utf8;
        }
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>Jamo composed into a syllable: each step shows as the composition, the committed syllable lands once.</summary>
    [Fact]
    public void What_an_input_method_composes_shows_and_only_the_commit_is_typed()
    {
        var field = host.Scene.CreateObject("name").AddComponent<TextInput>();
        var keep = new List<nint>();
        try
        {
            var shown = new List<string>();
            foreach (var step in new[] { "ㅎ", "하", "한" })
            {
                Push(SDL_EventType.SDL_EVENT_TEXT_EDITING, step, keep);
                host.Scene.Input.BeginFrame();
                Read(field);
                shown.Add(field.Composition);
                // A composition is only shown: until the commit, nothing may count as typed.
                Assert.Equal("", host.Scene.Input.Typed.ToString());
            }
            Assert.Equal(["ㅎ", "하", "한"], shown);
            // The commit comes with an empty composition, as input methods send it.
            Push(SDL_EventType.SDL_EVENT_TEXT_EDITING, "", keep);
            Push(SDL_EventType.SDL_EVENT_TEXT_INPUT, "한", keep);
            host.Scene.Input.BeginFrame();
            Read(field);
            Assert.Equal("", field.Composition);
            Assert.Equal("한", host.Scene.Input.Typed.ToString());
            // A further frame without events: typed text belongs to one frame, so the committed
            // syllable must not come a second time.
            host.Scene.Input.BeginFrame();
            Read(field);
            Assert.Equal("", host.Scene.Input.Typed.ToString());
        }
        finally
        {
            keep.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    /// <summary>A pad connected while the game runs plays at once as pad 1; pulled out, it lets go and says so.</summary>
    [Fact]
    public void A_pad_connected_mid_run_jumps_at_once_and_its_loss_is_reported()
    {
        // SDL recognises the layout of this struct by the size given in version and refuses to
        // attach the pad if it does not fit.
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            naxes = 6,
            nbuttons = 15,
        };
        var id = SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL_GetError());
        // Setting a virtual button takes an open joystick, not just the id.
        var joystick = SDL_OpenJoystick(id);
        try
        {
            var state = host.Scene.Input;
            // This first round lets the reader take in the new pad, before any button is pressed
            // on it.
            state.BeginFrame();
            Read();
            SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
            // A virtual button is only stored when set; the update turns it into an event in the
            // queue.
            SDL_UpdateJoysticks();
            state.BeginFrame();
            Read();
            Assert.True(state.GetKeyDown(Key.W), "the south button of pad 1 should press player 0's jump key");

            SDL_CloseJoystick(joystick);
            // Marks the joystick as closed, so the finally block does not close and detach it
            // again.
            joystick = null;
            SDL_DetachVirtualJoystick(id);
            state.BeginFrame();
            var events = Read();
            // LostPad counts from zero, so 0 is pad 1.
            Assert.True(events.PadLost && events.LostPad == 0, "pad 1 going away should be reported");
            // The south button was never released, so it is the loss of the pad that has to let go
            // of W.
            Assert.False(state.GetKey(Key.W), "a pad that went away lets go of what it held");
        }
        finally
        {
            if (joystick is not null)
            {
                SDL_CloseJoystick(joystick);
                SDL_DetachVirtualJoystick(id);
            }
        }
    }

    private static void PushKey(SDL_Scancode code, bool down)
    {
        var e = default(SDL_Event);
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.scancode = code;
        e.key.down = down;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>Pause and full screen, which the window itself acts on, follow the player's bindings, on the keyboard and on a pad.</summary>
    [Fact]
    public void The_windows_own_keys_are_the_bound_ones_and_the_old_ones_are_idle()
    {
        // The first key is the one pressed, the second the one it acts as: F5 now does what P did.
        // P itself goes to None, or both would pause.
        var state = host.Scene.Input;
        state.Bind(Key.F5, Key.P);
        state.Bind(Key.P, Key.None);
        state.Bind(Key.F2, Key.F11);
        state.Bind(Key.F11, Key.None);
        state.Bind(Key.Pad1Back, Key.P);
        var seen = new List<(bool Pause, bool Full)>();
        foreach (var code in new[] { SDL_Scancode.SDL_SCANCODE_F5, SDL_Scancode.SDL_SCANCODE_P, SDL_Scancode.SDL_SCANCODE_F2, SDL_Scancode.SDL_SCANCODE_F11 })
        {
            // Press and release fall into the same frame, and the toggle must still be reported.
            PushKey(code, down: true);
            PushKey(code, down: false);
            state.BeginFrame();
            var events = Read();
            seen.Add((events.TogglePause, events.ToggleFullscreen));
        }
        // In the order pressed: F5 pauses, P does nothing, F2 toggles full screen, F11 does
        // nothing.
        Assert.Equal([(true, false), (false, false), (false, true), (false, false)], seen);

        var desc = new SDL_VirtualJoystickDesc { version = (uint)sizeof(SDL_VirtualJoystickDesc), type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD, naxes = 6, nbuttons = 15 };
        var id = SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL_GetError());
        var joystick = SDL_OpenJoystick(id);
        try
        {
            // The new pad is taken in first, as its Back button can only be read once the pad is
            // known.
            state.BeginFrame();
            Read();
            SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, true);
            SDL_UpdateJoysticks();
            state.BeginFrame();
            Assert.True(Read().TogglePause, "pad 1's Back is bound to pause");
            // The bound button also shows in the scene as P itself, not only as the window's
            // pause.
            Assert.True(state.GetKeyDown(Key.P));
        }
        finally
        {
            SDL_CloseJoystick(joystick);
            SDL_DetachVirtualJoystick(id);
        }
    }
}
