/*
 * Drives a whole game scene through simulated key taps and checks which start panel row is chosen
 * and what working it does. The first test runs once per Walk, so the same path through toggles,
 * boards and options is proved for keyboard and pad. All three tests use Go to reach a row by
 * number: 0 is the name field, 2 dual play, 3 direction, 4 the daily game, 5 a plain game, 6 the
 * boards and 8 the options. The last test goes on to decode and verify the recording that such a
 * start leaves.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Every panel worked with the keyboard alone, and with a pad alone, through the real scene.</summary>
public class PanelWalkTests
{
    /// <summary>The keys one walk uses: the keyboard's, or pad 1's buttons.</summary>
    public sealed record Walk(string Name, Key Up, Key Down, Key Right, Key Works, Key Back, Key Start)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Walk> Walks() =>
    [
        new Walk("keyboard", Key.Up, Key.Down, Key.Right, Key.Space, Key.Escape, Key.Return),
        new Walk("pad", Key.PadUp, Key.PadDown, Key.PadRight, Key.Pad1South, Key.Pad1East, Key.Pad1Start),
    ];

    /// <summary>
    /// Taps one key until the wanted row is chosen, giving up after 12 taps so that a row out of
    /// reach fails the assertion instead of hanging. If the row is already chosen, nothing is
    /// tapped.
    /// </summary>
    private static void Go(Game game, StartPanelFocus focus, Key step, int to)
    {
        for (var i = 0; i < 12 && focus.Chosen != to; i++)
        {
            game.Host.TapKey(step);
        }
        Assert.Equal(to, focus.Chosen);
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_start_panel_the_boards_and_the_options_are_worked_with_one_kind_of_input(Walk walk)
    {
        using var game = new Game();
        var focus = game.Scene.Objects.First(o => o.Name == "StartPanelFocus").GetComponent<StartPanelFocus>()!;
        var boards = BoardPanel.Of(game.Scene)!;
        var options = OptionsPanel.Of(game.Scene)!;
        var ring = game.Scene.Objects.First(o => o.Name == "ringStart0");
        Assert.False(ring.ActiveSelf, "nothing is chosen before a key is pressed");

        Go(game, focus, walk.Down, 2);
        Assert.True(ring.ActiveSelf);
        game.Host.TapKey(walk.Works);
        Assert.True(game.Gm.Toggle_DualPlay.IsOn);
        game.Host.TapKey(walk.Works);
        Assert.False(game.Gm.Toggle_DualPlay.IsOn);
        // The walk goes on from row 2, so one working step is enough here; Go does not return to
        // the top first.
        Go(game, focus, walk.Down, 3);
        game.Host.TapKey(walk.Works);
        Assert.True(game.Gm.Toggle_direction.IsOn);
        // Puts direction back off, as dual play was above, so that the game started at the end has
        // neither toggle on.
        game.Host.TapKey(walk.Works);

        Go(game, focus, walk.Down, 6);
        game.Host.TapKey(walk.Works);
        Assert.True(boards.IsOpen);
        game.Host.TapKey(walk.Right);
        Assert.Equal(BoardQueries.AllTime, boards.Period);
        game.Host.TapKey(walk.Back);
        Assert.False(boards.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
        Assert.False(game.Host.Application.QuitRequested);

        Go(game, focus, walk.Down, 8);
        game.Host.TapKey(walk.Works);
        Assert.True(options.IsOpen);
        Assert.False(ring.ActiveSelf, "the start panel's ring goes with it");
        game.Host.TapKey(walk.Down);
        game.Host.TapKey(walk.Down);
        game.Host.TapKey(walk.Works);
        Assert.True(options.options.ReducedMotion);
        // Two steps down led to reduced motion on row 2, so two steps up return to the music
        // volume on row 0.
        game.Host.TapKey(walk.Up);
        game.Host.TapKey(walk.Up);
        // Walk has no left key, so it is derived from the right one. One step left takes the
        // volume from 100 to 90.
        game.Host.TapKey(walk.Right == Key.Right ? Key.Left : Key.PadLeft);
        Assert.Equal(90, options.options.MusicVolume);
        game.Host.TapKey(walk.Back);
        Assert.False(options.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
        Assert.False(game.Gm.isGameStart, "the key that closed a panel works nothing on the start panel");

        game.Host.TapKey(walk.Start);
        Assert.True(game.Gm.isGameStart);
        game.Run(0.4);
        Assert.False(ring.ActiveSelf, "no ring in play");
    }

    [Fact]
    public void The_name_field_is_reached_by_keys_typed_into_and_Enter_starts_the_game()
    {
        using var game = new Game();
        var focus = game.Scene.Objects.First(o => o.Name == "StartPanelFocus").GetComponent<StartPanelFocus>()!;
        Go(game, focus, Key.Down, 0);
        game.Host.TapKey(Key.Space);
        Assert.Same(game.Gm.inputName, game.Scene.Ui.Focused);

        // The name holds an O on purpose: that key opens the options when no field has the focus.
        game.Host.Type("Kim O");
        game.Step();
        // Down does two things here: it takes the focus from the field and moves the choice from
        // row 0 to row 1.
        game.Host.TapKey(Key.Down);
        Assert.Equal("Kim O", game.Gm.inputName.Text);
        Assert.Null(game.Scene.Ui.Focused);
        Assert.Equal(1, focus.Chosen);
        Assert.False(OptionsPanel.Of(game.Scene)!.IsOpen, "O typed a letter");

        Go(game, focus, Key.Up, 0);
        game.Host.TapKey(Key.Space);
        game.Host.TapKey(Key.Return);
        Assert.True(game.Gm.isGameStart);
        Assert.Equal("Kim O", game.Gm.inputName.Text);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void A_game_started_from_a_chosen_button_is_recorded_from_its_press_and_verifies(int row, bool daily)
    {
        // A fixed day keeps the daily game independent of the machine's clock.
        using var game = new Game(options: new GameSceneOptions { Today = () => new DateOnly(2027, 1, 4) });
        var focus = game.Scene.Objects.First(o => o.Name == "StartPanelFocus").GetComponent<StartPanelFocus>()!;
        Go(game, focus, Key.Down, row);
        game.Host.TapKey(Key.Space);
        game.Step();
        Assert.True(game.Gm.isGameStart);
        game.Run(2);
        // Leaving the game comes before LastFile is read, and the key press takes effect only in
        // the step that follows.
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();

        var recording = Recording.Decode(game.Recorder.LastFile!);
        Assert.Equal(StartPoint.DuringInput, recording.Start);
        // Row 4 must leave daily data in the recording, and row 5 must leave none.
        Assert.Equal(daily, recording.Daily is not null);
        Assert.Equal(ReplayOutcome.Matches, ReplayVerifier.Verify(game.Recorder.LastFile!).Outcome);
    }
}
