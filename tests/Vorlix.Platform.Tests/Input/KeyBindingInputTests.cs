/*
 * Drives `InputState` by hand to pin down where a key binding applies: to a physical press on its
 * way into the frame's events, and not to the raw presses the panels read. Each test binds keys,
 * presses or feeds them, and then reads the state back, with `BeginFrame` marking the change of
 * frame. Later tests cover rebinding a held key, replayed events, text entry and the pads'
 * defaults.
 */
namespace Vorlix.Platform.Tests.Input;

/// <summary>Keys turned into the game's keys as they are pressed: what the frame's events and the panels see.</summary>
public sealed class KeyBindingInputTests
{
    [Fact]
    public void A_bound_key_reaches_the_game_as_its_key_and_the_panels_as_itself()
    {
        var input = new InputState();
        input.Bind(Key.J, Key.Space);
        // Bindings are looked up once, not chained: J still arrives as Space although Space itself
        // is bound to nothing.
        input.Bind(Key.Space, Key.None);

        input.KeyDown(Key.J);
        input.KeyDown(Key.Space);

        Assert.True(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKeyDown(Key.J));
        // Two keys went down but only J's press became an event; the press of Space was swallowed.
        Assert.Equal([new InputEvent(InputEventKind.KeyDown, Key.Space, default)], input.Events);
        Assert.True(input.PressedKeyDown(Key.J) && input.PressedKeyDown(Key.Space));
        Assert.Equal([Key.J, Key.Space], input.PressedKeys);
        input.BeginFrame();
        Assert.Empty(input.PressedKeys);
        Assert.False(input.PressedKeyDown(Key.J));
    }

    [Fact]
    public void A_key_held_while_its_binding_changes_is_released_as_what_it_was_pressed_as()
    {
        var input = new InputState();
        input.Bind(Key.J, Key.Space);
        input.KeyDown(Key.J);
        // The release must not look up this new binding, or P would be released and Space would
        // stay held.
        input.Bind(Key.J, Key.P);

        input.KeyUp(Key.J);

        Assert.False(input.GetKey(Key.Space));
        Assert.False(input.GetKey(Key.P));
        Assert.Equal(InputEventKind.KeyUp, input.Events[^1].Kind);
        Assert.Equal(Key.Space, input.Events[^1].Key);
    }

    [Fact]
    public void Events_fed_back_from_a_recording_or_posted_are_the_games_keys_already()
    {
        var input = new InputState();
        input.Bind(Key.Space, Key.None);
        input.Bind(Key.J, Key.Space);

        // Translated again, this Space would vanish and the J below would turn into Space. The
        // applied event is read in the same frame, the posted one after `BeginFrame`.
        input.Apply(new InputEvent(InputEventKind.KeyDown, Key.Space, default));
        input.Post(new InputEvent(InputEventKind.KeyDown, Key.J, default));
        Assert.True(input.GetKeyDown(Key.Space));
        input.BeginFrame();

        Assert.True(input.GetKeyDown(Key.J));
    }

    [Theory]
    [InlineData(Key.K, Key.K)]
    [InlineData(Key.Alpha5, Key.Alpha5)]
    [InlineData(Key.Space, Key.Space)]
    [InlineData(Key.Return, Key.Return)]
    [InlineData(Key.F5, Key.Return)]
    public void While_a_field_has_the_keyboard_the_keys_that_type_and_Enter_stay_themselves(Key pressed, Key seen)
    {
        // Every key tried is bound to something else, so a key seen as itself shows that capture
        // overrode its binding. F5 types nothing and still becomes Return.
        var input = new InputState { KeyboardCaptured = true };
        foreach (var k in new[] { Key.K, Key.Alpha5, Key.Space, Key.F5 })
        {
            input.Bind(k, Key.Return);
        }
        input.Bind(Key.Return, Key.None);

        input.KeyDown(pressed);

        Assert.Equal(seen, Assert.Single(input.Events).Key);
    }

    [Fact]
    public void Unbound_a_pads_south_button_is_its_players_jump_key_and_its_other_buttons_are_idle()
    {
        var input = new InputState();
        Assert.Equal((Key.W, Key.Up, Key.Return, Key.B, Key.None), (input.BoundTo(Key.Pad1South), input.BoundTo(Key.Pad2South), input.BoundTo(Key.Pad2Start), input.BoundTo(Key.Pad1East), input.BoundTo(Key.Pad1North)));
        input.Bind(Key.Pad1South, Key.Space);
        // Resetting brings back the default W rather than leaving the button without a key.
        input.ResetBindings();
        Assert.Equal(Key.W, input.BoundTo(Key.Pad1South));
    }
}
