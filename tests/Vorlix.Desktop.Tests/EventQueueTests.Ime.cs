/*
 * Plays scripted input method, key, focus and mouse sequences through SDL's event queue and checks
 * what the scene makes of them. A script is a string of words for one frame: Frame pushes an event
 * per word in order, reads the queue for the focused field and steps the host once. The keyboard
 * tests mostly begin with NameFieldAndStart, which gives a focused field and a Start button bound
 * to Return, and then compare the field's text, its composition and the number of clicks. The
 * mouse test sets its own timestamps and looks at the input events without a step.
 */
using System.Runtime.InteropServices;
using SDL;
using Vorlix.Platform;
using Vorlix.Platform.Sdl;
using static SDL.SDL3;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// What an input method and a window manager do to the queue, in the orders measured with IBus and
/// openbox: a composition committed once whichever way the field is left, Enter acting on its
/// press, Alt held without the Return saying so, a click handed on twice, the exit keys.
/// </summary>
public sealed unsafe partial class EventQueueTests
{
    /// <summary>
    /// Nanoseconds in a millisecond, the unit of SDL's event timestamps.
    /// </summary>
    private const ulong Ms = 1_000_000;

    /// <summary>Feeds one frame: each word an event, read and dispatched to the scene as the window does.</summary>
    private HostEvents Frame(string events, List<nint> keep)
    {
        // An empty string pushes nothing but is still read and stepped: an idle frame, in which
        // anything held over from the frame before can settle.
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first colon: "edit:한" gives ("edit", "한"), "edit:" an empty composition,
            // and "focuslost", which has no colon, an empty argument.
            var (kind, arg) = e.IndexOf(':', StringComparison.Ordinal) is var i and >= 0 ? (e[..i], e[(i + 1)..]) : (e, "");
            switch (kind)
            {
                case "edit":
                    Push(SDL_EventType.SDL_EVENT_TEXT_EDITING, arg, keep);
                    break;
                case "commit":
                    Push(SDL_EventType.SDL_EVENT_TEXT_INPUT, arg, keep);
                    break;
                case "focuslost":
                    PushWindow(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);
                    break;
                case "focusgained":
                    PushWindow(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                    break;
                case "later":
                    // Events are stamped as they are pushed: this puts a hand's pause between two.
                    Thread.Sleep(60);
                    break;
                default:
                    // Any other word is taken as a key. Its argument must be the end of an
                    // SDL_SCANCODE_ name, or Enum.Parse throws.
                    PushKey(kind, arg);
                    break;
            }
        }
        // The focus is looked up anew for each frame, so a field that lost it in the scene no
        // longer receives text. The read comes before the step, because the step acts on what the
        // read put into the scene's input.
        var told = Read(host.Scene.Ui.Focused);
        host.Step();
        return told;
    }

    private static void PushWindow(SDL_EventType type)
    {
        var e = default(SDL_Event);
        e.type = (uint)type;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>"down:RETURN", "up:RETURN", "repeat:RETURN" (a press marked as a repeat), "altdown:RETURN" (the event's own Alt).</summary>
    private static void PushKey(string kind, string key)
    {
        // Everything but "up" is a press. "altdown" sets only the modifier on this one event,
        // while "down:LALT" pushes Alt as a key of its own; the reader has to understand both.
        var e = default(SDL_Event);
        e.type = (uint)(kind == "up" ? SDL_EventType.SDL_EVENT_KEY_UP : SDL_EventType.SDL_EVENT_KEY_DOWN);
        e.key.scancode = Enum.Parse<SDL_Scancode>("SDL_SCANCODE_" + key);
        e.key.down = kind != "up";
        e.key.repeat = kind == "repeat";
        e.key.mod = kind == "altdown" ? SDL_Keymod.SDL_KMOD_LALT : SDL_Keymod.SDL_KMOD_NONE;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>
    /// whileTyping lets Return reach Start although the field has the focus. The count comes back
    /// as a function, so a test can ask for the current number after each frame.
    /// </summary>
    private (TextInput Field, Func<int> Clicks) NameFieldAndStart()
    {
        var field = host.Scene.CreateObject("name").AddComponent<TextInput>();
        var start = host.Scene.CreateObject("start").AddComponent<Button>();
        var clicks = 0;
        start.Clicked += () => clicks++;
        host.Scene.Ui.BindKey(Key.Return, start, whileTyping: true);
        host.Scene.Ui.Focus(field);
        return (field, () => clicks);
    }

    /// <summary>
    /// The rows differ in whether a commit comes, and on which side of the focus loss. In the third
    /// none comes at all, so the field itself has to keep 글.
    /// </summary>
    public static TheoryData<string, string[]> WaysOfLeavingWhileComposing => new()
    {
        // 한 is committed, 글 is being composed; then, frame by frame:
        { "the window loses the focus and IBus commits afterwards", ["focuslost", "focusgained edit: commit:글"] },
        { "IBus commits as the focus goes, in the same frame", ["focuslost edit: commit:글 focusgained"] },
        { "the method drops it on losing the focus", ["focuslost edit:", "focusgained"] },
        { "the method commits before the window hears of the focus", ["edit: commit:글 focuslost"] },
    };

    [Theory]
    [MemberData(nameof(WaysOfLeavingWhileComposing))]
    public void A_syllable_composed_when_the_window_loses_the_focus_is_in_the_name_once(string what, string[] frames)
    {
        var (field, _) = NameFieldAndStart();
        var keep = new List<nint>();
        try
        {
            Frame("edit:ㅎ edit:하 edit:한 edit: commit:한 edit:ㄱ edit:그 edit:글", keep);
            // Confirms the common starting point, so that a failure further down belongs to the
            // row's own frames.
            Assert.Equal(("한", "글"), (field.Text, field.Composition));
            foreach (var f in frames)
            {
                Frame(f, keep);
            }
            // One idle frame more, so that a commit or composition taken up late would show in the
            // comparison.
            Frame("", keep);
            Assert.True(("한글", "") == (field.Text, field.Composition), $"{what}: the field holds '{field.Text}' composing '{field.Composition}'");
            // The next syllable is the player's own again, even the same one.
            Frame("edit:ㄱ edit:그 edit:글 edit: commit:글", keep);
            // Whatever keeps a late 글 from landing twice must not swallow a new one: 한글 and one
            // more 글 make three syllables.
            Assert.Equal("한글글", field.Text);
        }
        finally
        {
            keep.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    /// <summary>
    /// An emptied composition alone does not tell whether the syllable is to be kept. With Alt
    /// straight after it, 글 stays, and a commit that still follows adds nothing. In the last row
    /// Backspace had reduced 글 to ㄱ and then to nothing, and Alt comes 60 ms later, so only 한
    /// remains.
    /// </summary>
    public static TheoryData<string, string, string> KeysHandedOnWhileComposing => new()
    {
        // 한 is committed, 글 is being composed; then one frame; the name then.
        { "ibus-hangul clears 글 for Alt and commits nothing", "edit: down:LALT", "한글" },
        { "it clears 글 for Alt and commits it later after all", "edit: down:LALT commit:글", "한글" },
        { "it commits 글 for Enter before handing Enter on", "edit: commit:글 down:RETURN", "한글" },
        { "Backspace took the last jamo, Alt pressed a moment later", "edit:ㄱ edit: later down:LALT", "한" },
    };

    [Theory]
    [MemberData(nameof(KeysHandedOnWhileComposing))]
    public void A_syllable_the_method_clears_as_it_hands_a_key_on_is_in_the_name_once(string what, string frame, string name)
    {
        var (field, _) = NameFieldAndStart();
        var keep = new List<nint>();
        try
        {
            Frame("edit:ㅎ edit:하 edit:한 edit: commit:한 edit:ㄱ edit:그 edit:글", keep);
            Frame(frame, keep);
            // The name is compared only after an idle frame, when a syllable still waiting for its
            // commit has had time to land.
            Frame("", keep);
            Assert.True((name, "") == (field.Text, field.Composition), $"{what}: the field holds '{field.Text}' composing '{field.Composition}'");
        }
        finally
        {
            keep.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    [Fact]
    public void A_syllable_composed_when_Start_takes_the_focus_is_in_the_name_and_never_shown_again()
    {
        var (field, clicks) = NameFieldAndStart();
        var keep = new List<nint>();
        try
        {
            Frame("edit:ㅎ edit:하 edit:한", keep);
            // Start pressed: the field loses the keyboard in the scene, text input stops on the next read,
            // and the method's own commit of what it had, should it still come, is not typed again.
            host.Scene.Ui.Focus(null);
            // Taking the focus away moves the composed 한 into the text at once, before any further
            // event is read.
            Assert.Equal(("한", ""), (field.Text, field.Composition));
            Frame("edit: commit:한", keep);
            // The late commit arrives while no field has the focus and must leave nothing typed
            // for the frame.
            Assert.Equal("", host.Scene.Input.Typed.ToString());
            host.Scene.Ui.Focus(field);
            Frame("", keep);
            // Back in the field, the name still holds one 한: neither the old composition nor the
            // late commit returns with the focus.
            Assert.Equal(("한", ""), (field.Text, field.Composition));
            Assert.Equal(0, clicks());
        }
        finally
        {
            keep.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    /// <summary>
    /// The press has to be in each row's first frame, because the test counts the click right after
    /// that frame.
    /// </summary>
    public static TheoryData<string, string[]> EntersThroughAnInputMethod => new()
    {
        // Frame by frame, as IBus hands on Enter pressed in the name field.
        { "press and release in one frame", ["down:RETURN up:RETURN"] },
        { "the release held back until later", ["down:RETURN", "", "", "up:RETURN"] },
        { "the release ahead of the press", ["up:RETURN down:RETURN"] },
        { "the press marked as a repeat, no release", ["repeat:RETURN"] },
        { "held, repeating, then released", ["down:RETURN", "repeat:RETURN", "repeat:RETURN", "up:RETURN"] },
    };

    [Theory]
    [MemberData(nameof(EntersThroughAnInputMethod))]
    public void Enter_in_the_name_field_presses_Start_once_on_its_press(string what, string[] frames)
    {
        var (_, clicks) = NameFieldAndStart();
        // These scripts hold only key words, so Push never adds to the list and there is nothing
        // to free.
        var keep = new List<nint>();
        Frame(frames[0], keep);
        Assert.True(clicks() == 1, $"{what}: Start should be clicked in the frame of the press, was clicked {clicks()} times");
        foreach (var f in frames.Skip(1))
        {
            Frame(f, keep);
        }
        // Repeats and the release must not add a click to the one from the press.
        Assert.True(clicks() == 1, $"{what}: Start clicked {clicks()} times");
        // In two rows no release follows the press, so the key has to be let go without one.
        Assert.False(host.Scene.Input.GetKey(Key.Return), $"{what}: Enter is not left held");
    }

    /// <summary>
    /// Alt counts if the Return event carries it or if the key is down at that moment. In the third
    /// row Alt is already up again, so Enter is plain and presses Start.
    /// </summary>
    [Theory]
    [InlineData("altdown:RETURN", true)]
    [InlineData("down:LALT down:RETURN", true)]
    [InlineData("down:LALT up:LALT down:RETURN", false)]
    [InlineData("down:RETURN", false)]
    public void Alt_Enter_toggles_fullscreen_whether_the_Return_or_the_keyboard_says_Alt(string events, bool fullscreen)
    {
        var (_, clicks) = NameFieldAndStart();
        var told = Frame(events, []);
        Assert.Equal(fullscreen, told.ToggleFullscreen);
        // One press has one meaning: an Enter that toggles full screen must not start the game as
        // well.
        Assert.Equal(fullscreen ? 0 : 1, clicks());
    }

    [Theory]
    [InlineData("ESCAPE", true)]
    [InlineData("HOME", true)]
    [InlineData("APPLICATION", true)]
    [InlineData("MENU", true)]
    [InlineData("P", false)]
    [InlineData("SPACE", false)]
    public void The_exit_keys_are_told_to_the_window_so_they_leave_a_pause_too(string key, bool exits)
    {
        // Told on the press alone; the release in the next frame must not report an exit a second
        // time.
        Assert.Equal(exits, Frame($"down:{key}", []).ExitKey);
        Assert.False(Frame($"up:{key}", []).ExitKey);
    }

    /// <summary>
    /// What counts is the gap from a release to the next press, and the place. In the first row the
    /// second press comes 2 ms after the release (3 to 5) at the same x and is dropped. In the
    /// double click the gap is 50 ms (40 to 90), so both count. In the fourth row it is 2 ms again,
    /// but x goes from 40 to 200, so it is a new click.
    /// </summary>
    public static TheoryData<string, (ulong At, float X)[], int> Clicks => new()
    {
        // Presses and releases in turn: when (ms), where (x); how many clicks the scene gets.
        { "a quick click handed on twice by openbox", [(0, 40), (3, 40), (5, 40), (5, 40)], 1 },
        { "a held click handed on twice", [(0, 40), (60, 40), (61, 40), (62, 40)], 1 },
        { "a quick double click", [(0, 40), (40, 40), (90, 40), (130, 40)], 2 },
        { "a second click elsewhere at once", [(0, 40), (3, 40), (5, 200), (6, 200)], 2 },
        { "three quick clicks, each handed on twice", [(0, 40), (1, 40), (2, 40), (2, 40), (300, 40), (301, 40), (302, 40), (302, 40), (600, 40), (601, 40), (602, 40), (602, 40)], 3 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_is_counted_once_however_often_a_window_manager_hands_it_on(string what, (ulong At, float X)[] steps, int clicks)
    {
        // Stamps are set by hand, which makes the gaps exact without sleeping. SDL fills in a
        // timestamp only when it is zero.
        var start = SDL_GetTicksNS() + Ms;
        for (var i = 0; i < steps.Length; i++)
        {
            var e = default(SDL_Event);
            e.type = (uint)(i % 2 == 0 ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
            e.button.timestamp = start + (steps[i].At * Ms);
            e.button.button = 1;
            e.button.down = i % 2 == 0;
            e.button.x = steps[i].X;
            e.button.y = 50;
            Assert.True(SDL_PushEvent(&e), SDL_GetError());
        }
        // The whole sequence is read as one frame and not stepped, so the events can be counted
        // just as the read left them.
        host.Scene.Input.BeginFrame();
        Read();
        var pressed = host.Scene.Input.Events.Count(e => e.Kind == InputEventKind.PointerDown);
        var released = host.Scene.Input.Events.Count(e => e.Kind == InputEventKind.PointerUp);
        // Releases are compared too: if a repeated press is dropped, its release has to go with
        // it, or the scene would see a release without a press.
        Assert.True((clicks, clicks) == (pressed, released), $"{what}: {pressed} presses and {released} releases");
        // A press handed on twice leaves only one press time.
        Assert.Equal(clicks, input.PressTimes.Count);
    }
}
