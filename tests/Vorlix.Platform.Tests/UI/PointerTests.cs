/*
 * Checks how pointer input finds a widget and turns into presses, releases and clicks. Widget
 * builds a widget of a given place and size with a recorder on its object, and ClickCounting adds
 * clicks to the same journal, so the order of the three kinds of line can be compared. Tests that
 * compare the journal first run a frame and clear it, which removes start-up lines. Pointer events
 * wait on the host until the next Step delivers them.
 */
using System.Numerics;
using Vorlix.Platform.Headless;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    private Scene Scene => host.Scene;

    /// <summary>
    /// The offset is measured from the centre of the screen: a widget with offset zero is centred
    /// on (360, 640).
    /// </summary>
    private T Widget<T>(string name, Vector2 offset, Vector2 size)
        where T : Widget, new()
    {
        var obj = Scene.CreateObject(name);
        var widget = obj.AddComponent<T>();
        widget.Rect.Offset = offset;
        widget.Rect.Size = size;
        obj.AddRecorder(journal);
        return widget;
    }

    private Button ClickCounting(Button b)
    {
        b.Clicked += () => journal.Add($"{b.Owner.Name}:clicked");
        return b;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Hit_testing_picks_the_topmost_shown_widget_that_takes_the_pointer()
    {
        var below = Widget<Button>("below", Vector2.Zero, new Vector2(200, 200));
        var above = Widget<Button>("above", new Vector2(50, 0), new Vector2(200, 200));
        // Created last and larger than both buttons, so it would win each hit if labels took the
        // pointer.
        Widget<Label>("label", Vector2.Zero, new Vector2(600, 600));
        var centre = new Vector2(360, 640);

        Assert.Same(above, Scene.Ui.HitTest(centre));
        // At x = 270 the point is inside below, which spans 260 to 460, but left of above, which
        // spans 310 to 510.
        Assert.Same(below, Scene.Ui.HitTest(centre - new Vector2(90, 0)));
        Assert.Null(Scene.Ui.HitTest(new Vector2(5, 5)));

        above.Owner.SetActive(false);
        // With the upper button hidden, the same point reaches the one beneath it.
        Assert.Same(below, Scene.Ui.HitTest(centre));
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_widget_and_both_reach_its_behaviours()
    {
        var ok = ClickCounting(Widget<Button>("ok", Vector2.Zero, new Vector2(200, 100)));
        host.Step();
        journal.Clear();

        host.PointerDown(ok);
        host.Step();
        Assert.True(ok.IsPressed);
        host.PointerUp(ok);
        host.Step();

        Assert.False(ok.IsPressed);
        Assert.Equal(["ok:press", "ok:release", "ok:clicked"], journal.Where(e => !e.Contains('@')));
    }

    [Fact]
    public void Releasing_away_from_the_pressed_widget_releases_it_without_a_click()
    {
        var ok = ClickCounting(Widget<Button>("ok", Vector2.Zero, new Vector2(200, 100)));
        var other = ClickCounting(Widget<Button>("other", new Vector2(0, 300), new Vector2(200, 100)));
        host.Step();
        journal.Clear();

        host.PointerDown(ok);
        host.Step();
        host.PointerUp(other);
        host.Step();

        // The release goes to the widget that was pressed, not to the one under the pointer, and
        // other hears nothing at all.
        Assert.Equal(["ok:press", "ok:release"], journal.Where(e => !e.Contains('@')));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_both_arrive_in_order()
    {
        var ok = ClickCounting(Widget<Button>("ok", Vector2.Zero, new Vector2(200, 100)));
        host.Step();
        journal.Clear();

        // Both events are queued before a single Step. Looking just at the pointer's state at
        // frame time would miss the press.
        host.PointerDown(ok);
        host.PointerUp(ok);
        host.Step();

        // Compares the whole journal, tick included, to show that input is delivered before the
        // behaviours tick in that frame.
        Assert.Equal(["ok:press", "ok:release", "ok:clicked", "ok:tick@2"], journal);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        var sound = Widget<Toggle>("sound", Vector2.Zero, new Vector2(100, 100));
        var heard = new List<bool>();
        sound.ValueChanged += heard.Add;

        host.Click(sound);
        host.Click(sound);
        // After two clicks the toggle is off, so this call does change it. The list still has two
        // entries, which shows that listeners were not told.
        sound.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], heard);
        Assert.True(sound.IsOn);
    }
}
