/*
 * Ends two-player games by moving a player far above or below the view and letting the game notice
 * it in its own frames. Each test then reads the result from the score fields, the labels and the
 * start panel, whose return marks the end of the result sequence. A second game is started in the
 * same scene where the win counts have to carry over.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Two players side by side: the first to leave the view loses, and wins are counted across games.</summary>
public class TwoPlayerGameTests
{
    [Fact]
    public void Player_1_leaving_first_makes_player_0_the_winner()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        Assert.True(Util.bDual_PLay);
        Assert.True(game.P1.ActiveSelf);
        Assert.True(game.Gm.pnlScore2.ActiveSelf);
        Assert.True(game.Gm.btnPlayer0.IsShown && game.Gm.btnPlayer1.IsShown);
        Assert.True(game.Gm.isPlayer_Alive && game.Gm.isPlayer_Alive2);

        // A height of 40 is far outside the view, so player 1 is out without having to fly there.
        game.P1.Position = new Vector3(-0.5f, 40f, 0f);
        var label1 = game.Gm.txtGameOver1;
        var label2 = game.Gm.txtGameOver2;
        var shows = 0;
        var hides = 0;
        var wasShown = false;
        game.Host.RunUntil(() => !game.Gm.isGameStart, 1);
        var endedAt = game.Host.Now;
        Assert.Equal(("win", Color.Red), (label1.Text, label1.Color));
        Assert.Equal(("lose", Color.Black), (label2.Text, label2.Color));
        Assert.True(label2.IsShown);
        // The score of a two-player game is a count of wins, so the winner goes from 0 to 1.
        Assert.Equal(1, game.Gm.iScore);
        Assert.Equal("Score : 1", game.Gm.scoreText.Text);

        // RunUntil evaluates this condition as the game runs, so it also does the per-frame work:
        // it keeps player 0 hovering and counts each change of label 1 between hidden and shown.
        game.Host.RunUntil(() =>
        {
            Game.Hover(game.P0);
            var shown = label1.IsShown;
            shows += shown && !wasShown ? 1 : 0;
            hides += !shown && wasShown ? 1 : 0;
            wasShown = shown;
            return game.Gm.pnlStart.ActiveSelf;
        }, 2);
        // One more show than hides means that the winner's blinking ends with the label visible.
        Assert.Equal((5, 4), (shows, hides));
        Assert.InRange(game.Host.Now - endedAt, 1.09, 1.15);
        Assert.False(game.P0.ActiveSelf);
        Assert.False(game.P1.ActiveSelf);
        Assert.True(label1.IsShown && label2.IsShown);
    }

    [Fact]
    public void Player_0_leaving_first_counts_a_win_for_player_1_and_the_next_start_keeps_the_counts()
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.P0.Position = new Vector3(-2f, -40f, 0f);
        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2);
        Assert.Equal(("lose", "win"), (game.Gm.txtGameOver1.Text, game.Gm.txtGameOver2.Text));
        Assert.Equal((0, 1), (game.Gm.iScore, game.Gm.iScore2));

        // The same Game object is used again: the counts must survive this start, while the result
        // labels must be hidden.
        game.StartGame(dual: true);
        Assert.Equal("Score : 0", game.Gm.scoreText.Text);
        Assert.Equal("Score : 1", game.Gm.scoreText2.Text);
        Assert.False(game.Gm.txtGameOver1.IsShown);
        // Won games never reach the stored best scores.
        game.P1.Position = new Vector3(-0.5f, 40f, 0f);
        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2);
        // Player 1 leaves this time, so player 0's win joins the one player 1 already had.
        Assert.Equal((1, 1), (game.Gm.iScore, game.Gm.iScore2));
        Assert.Equal(0, settings.GetInt("iTopScore"));
        Assert.Equal(0, settings.GetInt("iTopScore2"));
    }

    [Fact]
    public void Both_players_leaving_in_one_frame_end_the_game_once()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.P0.Position = new Vector3(-2f, 40f, 0f);
        game.P1.Position = new Vector3(-0.5f, 40f, 0f);
        game.Step();
        game.Step();
        Assert.False(game.Gm.isGameStart);
        // The sum leaves open which of the two wins; it would be 2 if each departure were counted.
        Assert.Equal(1, game.Gm.iScore + game.Gm.iScore2);
        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2);
        // Checked again once the start panel is back, in case a second win is added during the
        // result sequence.
        Assert.Equal(1, game.Gm.iScore + game.Gm.iScore2);
    }
}
