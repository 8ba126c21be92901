using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// The name field with an input method composing in it (the window sets the composition as the
/// method reports it): a syllable still being built when the field is left is part of the name.
/// </summary>
public class NameFieldTests
{
    /// <summary>한 typed and committed, 글 being composed, as the window reports IBus's composition.</summary>
    private static TextInput ComposingInTheField(Game game)
    {
        var field = game.Gm.inputName;
        game.Host.Click(field);
        game.Host.Type("한");
        game.Step();
        field.Composition = "글";
        return field;
    }

    [Theory]
    [InlineData("Start clicked", true)]
    [InlineData("Start tapped inside one frame", true)]
    [InlineData("Enter", true)]
    [InlineData("the panel clicked", false)]
    public void A_syllable_being_composed_is_in_the_name_the_game_is_played_under(string how, bool starts)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var field = ComposingInTheField(game);
        var start = game.Scene.Ui.Widgets.OfType<Button>().Single(b => b.Owner.Name == "btnStart");
        switch (how)
        {
            case "Start clicked":
                game.Host.Click(start);
                break;
            case "Start tapped inside one frame":
                game.Host.PointerDown(start);
                game.Host.PointerUp(start);
                game.Step();
                break;
            case "Enter":
                game.Host.TapKey(Key.Return);
                break;
            default:
                // The panel's empty band just above the field.
                var above = new System.Numerics.Vector2(field.Rect.Box.Centre.X, field.Rect.Box.Y - 20);
                Assert.Null(game.Scene.Ui.HitTest(above));
                game.Host.PointerDown(above);
                game.Step();
                game.Host.PointerUp(above);
                game.Step();
                break;
        }
        Assert.Equal(("한글", "", false), (field.Text, field.Composition, field.HasFocus));
        Assert.Equal("한글", Util.USER_ID);
        Assert.Equal(starts, game.Gm.isGameStart);
    }

    [Fact]
    public void Back_in_the_field_nothing_stale_is_composed_and_Backspace_takes_the_committed_syllable()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var field = ComposingInTheField(game);
        game.Scene.Ui.Focus(null);
        game.Host.Click(field);
        Assert.Equal("", field.Composition);
        game.Host.TapKey(Key.Backspace);
        Assert.Equal("한", field.Text);
    }
}
