/*
 * Drives a TextInput through a HeadlessHost, where keys, typed text and clicks are queued on the
 * host and reach the field as frames are stepped. Each test has its own host and field, clicks the
 * field to give it focus, sends input and then reads Text, Caret, HasFocus or the list that
 * EndEdit fills.
 */
using Vorlix.Platform.Headless;

namespace Vorlix.Platform.Tests.UI;

public sealed class TextInputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TextInput field;
    /// <summary>
    /// EndEdit appends here, so comparing the whole list shows both the text handed over and that
    /// it came once.
    /// </summary>
    private readonly List<string> ended = [];

    public TextInputTests()
    {
        field = host.Scene.CreateObject("name").AddComponent<TextInput>();
        field.Rect.Size = new System.Numerics.Vector2(400, 80);
        field.EndEdit += ended.Add;
        // One frame passes with the finished field in the scene before a test clicks on it.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Queued text needs a frame before the field shows it, hence the Step.
    /// </summary>
    private void Type(string text)
    {
        host.Type(text);
        host.Step();
    }

    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.TapKey(key);
        }
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_which_the_arrows_end_and_backspace_move()
    {
        host.Click(field);
        Type("helo");
        Tap(Key.Left);
        Type("l");
        Assert.Equal("hello", field.Text);

        Tap(Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("hllo", field.Text);
        // The caret stands at 1 after the backspace, so three steps reach the end at 4 and the
        // other two must leave it there.
        Tap(Key.Right, Key.Right, Key.Right, Key.Right, Key.Right);
        Assert.Equal(4, field.Caret);

        Tap(Key.Left, Key.Left, Key.End);
        Type("!");
        Assert.Equal("hllo!", field.Text);
    }

    [Fact]
    public void Keys_and_typing_in_one_frame_apply_in_the_order_they_came()
    {
        // The backspace must take only the "b". Applied after all the text it would give "abc",
        // and before it "abc" with the emoji.
        host.Click(field);
        host.Type("ab");
        host.Input.KeyDown(Key.Backspace);
        host.Type("c\U0001F600");
        host.Step();
        Assert.Equal("ac\U0001F600", field.Text);
    }

    /// <summary>
    /// The second row keeps 3 syllables and 17 x's. The third keeps 21 chars, since "e" and its
    /// accent count as one letter.
    /// </summary>
    public static TheoryData<string, string> TooLong => new()
    {
        { new string('a', 25), new string('a', 20) },
        { "가나다" + new string('x', 20), "가나다" + new string('x', 17) },
        { "e\u0301" + new string('y', 20), "e\u0301" + new string('y', 19) },
    };

    [Theory]
    [MemberData(nameof(TooLong))]
    public void The_field_holds_at_most_20_letters_as_a_reader_counts_them(string typed, string kept)
    {
        host.Click(field);
        Type(typed);
        Type("z");

        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_hangul_syllable()
    {
        host.Click(field);
        Type("가나다");
        Tap(Key.Backspace);

        Assert.Equal("가나", field.Text);
    }

    [Fact]
    public void Control_V_pastes_the_clipboard_without_its_line_breaks_up_to_the_limit()
    {
        // 2 typed letters, 3 syllables and 15 of the q's make up the 20.
        host.Scene.Ui.Clipboard = () => "가나\r\n다" + new string('q', 30);
        host.Click(field);
        Type("ab");

        host.Input.KeyDown(Key.LeftControl);
        Tap(Key.V);
        host.Input.KeyUp(Key.LeftControl);
        host.Step();

        Assert.Equal("ab가나다" + new string('q', 15), field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_hands_over_the_text_once()
    {
        host.Click(field);
        Type("Mina");
        Tap(Key.Return);
        // Focus is gone by now, so this text must neither reach the field nor raise EndEdit again.
        Type("more");

        Assert.False(field.HasFocus);
        Assert.Equal(["Mina"], ended);
        Assert.Equal("Mina", field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_too()
    {
        host.Click(field);
        Type("Jo");
        host.PointerDown(new System.Numerics.Vector2(5, 5));
        host.Step();

        Assert.False(field.HasFocus);
        Assert.Equal(["Jo"], ended);
    }

    [Fact]
    public void Typing_into_a_field_filled_in_by_the_game_goes_after_its_text()
    {
        // Set before the click, so a caret left at 0 would give "byBob".
        field.Text = "Bob";
        host.Click(field);
        Type("by");

        Assert.Equal("Bobby", field.Text);
    }
}
