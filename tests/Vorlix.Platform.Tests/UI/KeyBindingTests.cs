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
        host.Step();

        Assert.True(toggle.IsOn);
        Assert.Equal([true, false, true], heard);
    }

    [Fact]
    public void Bindings_pause_while_a_field_has_the_keyboard_unless_asked_otherwise()
    {
        var field = host.Scene.CreateObject("name").AddComponent<TextInput>();
        field.Rect.Offset = new System.Numerics.Vector2(0, 400);
        var pause = host.Scene.CreateObject("pause").AddComponent<Button>();
        var paused = 0;
        pause.Clicked += () => paused++;
        host.Scene.Ui.BindKey(Key.Escape, pause, whileTyping: true);
        host.Click(field);

        host.TapKey(Key.Space);
        host.TapKey(Key.Escape);

        Assert.Empty(Heard);
        Assert.Equal(1, paused);
        Assert.True(field.HasFocus);
    }

    [Fact]
    public void A_hidden_button_ignores_its_key()
    {
        jump.Owner.SetActive(false);

        host.TapKey(Key.Space);

        Assert.Empty(Heard);
    }
}
