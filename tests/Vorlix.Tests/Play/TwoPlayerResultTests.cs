/*
 * Runs a two-player game to each of its results and watches both result labels until the start
 * panel returns. LabelWatch turns their visibility into counts of shows and hides, which tell a
 * blinking label from a standing one. ResultColor gives the colour that belongs to each result
 * text.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The result labels of a two-player game: the winner's blinks, the loser's stands, a draw counts nothing.</summary>
public class TwoPlayerResultTests
{
    public enum Out
    {
        Player0,
        Player1,

        /// <summary>Player 1's flag is already down when player 0 leaves: the one way both are out at the check.</summary>
        Both,
    }

    /// <summary>
    /// Counts changes of visibility between one Look and the next. Look must be called once a
    /// frame, or a short blink falls between two calls and is missed.
    /// </summary>
    private sealed record LabelWatch(Label Label)
    {
        public int Shows { get; private set; }

        public int Hides { get; private set; }

        /// <summary>
        /// Starts as false, so a label already visible at the first Look counts as one show.
        /// </summary>
        private bool was;

        public void Look()
        {
            var shown = Label.IsShown;
            Shows += shown && !was ? 1 : 0;
            Hides += !shown && was ? 1 : 0;
            was = shown;
        }
    }

    /// <summary>
    /// The numbers are shows and hides of label 1, then of label 2, then the wins added to each
    /// player. A winner's 5 and 4 end visible, a loser's 1 and 0 mean shown once and left standing,
    /// and a draw expects no change at all.
    /// </summary>
    [Theory]
    [InlineData(Out.Player1, "win", "lose", 5, 4, 1, 0, 1, 0)]
    [InlineData(Out.Player0, "lose", "win", 1, 0, 5, 4, 0, 1)]
    [InlineData(Out.Both, "draw", "draw", 0, 0, 0, 0, 0, 0)]
    public void The_result_is_shown_and_counted(Out leaves, string text1, string text2, int shows1, int hides1, int shows2, int hides2, int wins0, int wins1)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        var gm = game.Gm;
        // Different scores that are not zero reveal a win added to the wrong player or a count
        // that was reset: a win for player 0 gives 5 and 6.
        gm.iScore = 4;
        gm.iScore2 = 6;
        var before = (gm.scoreText.Text, gm.scoreText2.Text);
        if (leaves == Out.Both)
        {
            gm.isPlayer_Alive2 = false;
        }
        // Player 0 is the one moved for Both as well, since player 1's flag has just been lowered
        // by hand.
        var leaver = leaves == Out.Player1 ? game.P1 : game.P0;
        leaver.Position = leaver.Position with { Y = 40f };
        var label1 = new LabelWatch(gm.txtGameOver1);
        var label2 = new LabelWatch(gm.txtGameOver2);
        // The first look is taken while the game still runs, so a label that appears as it ends is
        // counted as a show.
        label1.Look();
        label2.Look();
        Assert.True(game.Host.RunUntil(() => !gm.isGameStart, 1));

        Assert.True(game.Host.RunUntil(() =>
        {
            PlayfieldDrive.HoverPlayers(game);
            label1.Look();
            label2.Look();
            return gm.pnlStart.ActiveSelf;
        }, 2));

        Assert.Equal((text1, ResultColor(text1)), (gm.txtGameOver1.Text, gm.txtGameOver1.Color));
        Assert.Equal((text2, ResultColor(text2)), (gm.txtGameOver2.Text, gm.txtGameOver2.Color));
        Assert.Equal((shows1, hides1, shows2, hides2), (label1.Shows, label1.Hides, label2.Shows, label2.Hides));
        Assert.Equal((4 + wins0, 6 + wins1), (gm.iScore, gm.iScore2));
        // Only the winner's text is expected to change; the other must still read as it did before
        // the player left.
        Assert.Equal(wins0 == 1 ? "Score : 5" : before.Item1, gm.scoreText.Text);
        Assert.Equal(wins1 == 1 ? "Score : 7" : before.Item2, gm.scoreText2.Text);
        Assert.False(game.P0.ActiveSelf || game.P1.ActiveSelf);
    }

    [Fact]
    public void The_losers_label_shows_as_the_game_ends_and_the_winners_a_blink_later()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.P0.Position = new Vector3(-2f, -40f, 0f);
        Assert.True(game.Host.RunUntil(() => !game.Gm.isGameStart, 1));

        Assert.True(game.Gm.txtGameOver1.IsShown);
        // The winner's blinking begins hidden, so its label appears only after the first interval,
        // which the 0.11 s below covers.
        Assert.False(game.Gm.txtGameOver2.IsShown);
        game.Run(0.11);
        Assert.True(game.Gm.txtGameOver2.IsShown);
    }

    private static Color ResultColor(string text) => text switch
    {
        "win" => Color.Red,
        "lose" => Color.Black,
        _ => Color.Yellow,
    };
}
