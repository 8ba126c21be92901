/*
 * Checks keys bound to buttons and toggles by feeding key events to a headless host and reading
 * what the widgets report. The constructor binds Space to the button jump, runs one frame and
 * clears the journal, so tests begin with the button in place and no start-up lines. Input is
 * queued on the host and takes effect at the next Step, so the tests step between events whose
 * order matters. Presses and releases come from a recorder on the button's object, and clicks from
 * a Clicked handler writing to the same list.
 */
using Vorlix.Platform.Headless;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.UI;

public sealed class KeyBindingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly Button jump;

    public KeyBindingTests()
    {
        var obj = host.Scene.CreateObject("jump");
        jump = obj.AddComponent<Button>();
        obj.AddRecorder(journal);
        jump.Clicked += () => journal.Add("jump:clicked");
        host.Scene.Ui.BindKey(Key.Space, jump);
        host.Step();
        journal.Clear();
    }

    /// <summary>
    /// Leaves out tick lines, which contain "@", and lines ending in "enabled" or "disabled". What
    /// remains are presses, releases and clicks. The query is lazy and reads the journal afresh
    /// each time.
    /// </summary>
    private IEnumerable<string> Heard => journal.Where(e => !e.Contains('@') && !e.EndsWith("abled", StringComparison.Ordinal));

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_bound_key_presses_the_button_while_held_and_clicks_it_on_release()
    {
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.True(jump.IsPressed);
        Assert.Equal(["jump:press"], Heard);

        host.Input.KeyUp(Key.Space);
        host.Step();
        Assert.False(jump.IsPressed);
        Assert.Equal(["jump:press", "jump:release", "jump:clicked"], Heard);
    }

    [Fact]
    public void A_bound_key_flips_a_toggle()
    {
        var toggle = host.Scene.CreateObject("music").AddComponent<Toggle>();
        host.Scene.Ui.BindKey(Key.M, toggle);

        // Records each change, so a toggle that flipped twice and ended in the right state would
        // still be noticed.
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;

        host.TapKey(Key.M);
        Assert.True(toggle.IsOn);
        host.TapKey(Key.M);
        Assert.False(toggle.IsOn);
        // Held down over several frames it flips once, on the press.
        host.Input.KeyDown(Key.M);
        host.Step();
        host.Step();
        host.Input.KeyUp(Key.M);
        // Runs the release as well, which must not flip the toggle back.
        host.Step();

        Assert.True(toggle.IsOn);
        Assert.Equal([true, false, true], heard);
    }

    [Fact]
    public void Bindings_pause_while_a_field_has_the_keyboard_unless_asked_otherwise()
    {
        var field = host.Scene.CreateObject("name").AddComponent<TextInput>();
        // Moves the field away from the centre, where the buttons lie, so the click lands on the
        // field and gives it the keyboard.
        field.Rect.Offset = new System.Numerics.Vector2(0, 400);
        var pause = host.Scene.CreateObject("pause").AddComponent<Button>();
        var paused = 0;
        pause.Clicked += () => paused++;
        // The flag lets Escape through while a field is being typed in. Space was bound without it
        // and must stay silent.
        host.Scene.Ui.BindKey(Key.Escape, pause, whileTyping: true);
        host.Click(field);

        host.TapKey(Key.Space);
        host.TapKey(Key.Escape);

        Assert.Empty(Heard);
        Assert.Equal(1, paused);
        Assert.True(field.HasFocus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_keys_on_two_buttons_each_release_their_own(bool firstReleasedFirst)
    {
        var other = host.Scene.CreateObject("other").AddComponent<Button>();
        other.Owner.AddRecorder(journal);
        other.Clicked += () => journal.Add("other:clicked");
        host.Scene.Ui.BindKey(Key.RightControl, other);
        host.Step();
        // Drops the start-up lines of the second button, so the comparison below starts with its
        // press.
        journal.Clear();

        // The presses always come in this order. The theory varies the releases alone: one row
        // lets go in the order of pressing, the other in reverse.
        host.Input.KeyDown(Key.RightControl);
        host.Step();
        host.Input.KeyDown(Key.Space);
        host.Step();
        var (first, second) = firstReleasedFirst ? (Key.RightControl, Key.Space) : (Key.Space, Key.RightControl);
        host.Input.KeyUp(first);
        host.Step();
        host.Input.KeyUp(second);
        host.Step();

        Assert.False(jump.IsPressed || other.IsPressed);
        var releases = firstReleasedFirst
            ? new[] { "other:release", "other:clicked", "jump:release", "jump:clicked" }
            : ["jump:release", "jump:clicked", "other:release", "other:clicked"];
        Assert.Equal(["other:press", "jump:press", .. releases], Heard);

        // Each button's next press is a press again.
        host.Input.KeyDown(Key.RightControl);
        host.Step();
        Assert.True(other.IsPressed);
        // Had a release left the key or the button marked as held, this press would bring no new
        // line.
        Assert.Equal("other:press", Heard.Last());
    }

    /// <summary>
    /// Three things hold the button: Space, W and the pointer. The rows swap which of Space and the
    /// pointer lets go first, and W is always last.
    /// </summary>
    [Theory]
    [InlineData("pointer first")]
    [InlineData("key first")]
    public void A_button_held_by_a_key_and_another_key_or_the_pointer_is_pressed_until_the_last_lets_go(string order)
    {
        host.Scene.Ui.BindKey(Key.W, jump);
        // The box is usable here because the constructor has already run a frame.
        var centre = jump.Rect.Box.Centre;
        host.Input.KeyDown(Key.Space);
        host.Step();
        host.Input.KeyDown(Key.W);
        host.Input.PointerDown(centre);
        host.Step();
        if (order == "pointer first")
        {
            host.Input.PointerUp(centre);
            host.Step();
            host.Input.KeyUp(Key.Space);
        }
        else
        {
            host.Input.KeyUp(Key.Space);
            host.Step();
            host.Input.PointerUp(centre);
        }
        host.Step();
        Assert.True(jump.IsPressed);
        // Checks the events besides the state: a release followed by a new press would leave
        // IsPressed true but is ruled out by the comparison at the end.
        Assert.Equal("jump:press", Heard.Last(e => e is "jump:press" or "jump:release"));

        host.Input.KeyUp(Key.W);
        host.Step();
        Assert.False(jump.IsPressed);
        // Three holders make one press and one release. Clicks are filtered out, so this test says
        // nothing about how many there are.
        Assert.Equal(["jump:press", "jump:release"], Heard.Where(e => e is "jump:press" or "jump:release"));
    }

    [Fact]
    public void A_hidden_button_ignores_its_key()
    {
        jump.Owner.SetActive(false);

        host.TapKey(Key.Space);

        // Hiding the button may itself write a "disabled" line, which Heard leaves out.
        Assert.Empty(Heard);
    }
}
