/*
 * Checks digit grouping, the score operations of a running game, the best score kept in settings,
 * and the point earned by flying through a gap. Most tests write iScore directly to set the
 * starting value, call one operation, then read the score, its label and the sounds. The gap test
 * calls no operation: it moves an obstacle past the player and lets the game do the scoring.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Scores move in one-player games; best scores are kept on the device.</summary>
public class ScoreTests
{
    /// <summary>
    /// The minus sign must not count as a digit: -1500 groups as -1,500, while -1 gets no comma.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1, "-1")]
    [InlineData(-1500, "-1,500")]
    public void Number_texts_group_digits_in_threes(int value, string text) => Assert.Equal(text, Util.GetCommaText(value));

    [Fact]
    public void Adding_shows_the_grouped_score_and_sounds()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.Gm.iScore = 1233;
        game.Gm.AddScore(1);
        Assert.Equal("Score : 1,234", game.Gm.scoreText.Text);
        Assert.Equal("dingdong", game.Host.Audio.SoundingOn("SoundManager"));
    }

    [Fact]
    public void A_fall_stops_at_zero_and_blinks_the_text_three_times()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // Taking 2 from 1 would give -1, so this start value shows the stop at zero.
        game.Gm.iScore = 1;
        var label = game.Gm.scoreText;
        game.Gm.MinusScore(2);
        Assert.Equal(0, game.Gm.iScore);
        Assert.Equal("Score : 0", label.Text);
        Assert.False(label.IsShown);
        // The first hide has already happened inside MinusScore and was asserted above, so the
        // count starts at 1. With wasShown false, the loop adds only changes from shown to hidden:
        // two more make the expected 3.
        var hides = 1;
        var wasShown = false;
        for (var t = 0; t < 45; t++)
        {
            Game.Hover(game.P0);
            game.Step();
            hides += !label.IsShown && wasShown ? 1 : 0;
            wasShown = label.IsShown;
        }
        Assert.Equal(3, hides);
        Assert.True(label.IsShown);

        // The score is already 0 and cannot fall, yet the call must still start a new blink.
        game.Gm.MinusScore(2);
        Assert.Equal("Score : 0", label.Text);
        Assert.False(label.IsShown);
    }

    [Fact]
    public void Two_player_games_leave_every_score_operation_inert()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        // Drops whatever the start itself logged, so the empty list below speaks for the four
        // calls alone.
        game.Host.Audio.Events.Clear();
        game.Gm.AddScore(3);
        game.Gm.AddScore2(3);
        game.Gm.MinusScore(1);
        game.Gm.MinusScore2(1);
        Assert.Equal((0, 0), (game.Gm.iScore, game.Gm.iScore2));
        Assert.Equal("Score : 0", game.Gm.scoreText.Text);
        Assert.Empty(game.Host.Audio.Events);
        Assert.True(game.Gm.scoreText.IsShown);
    }

    [Fact]
    public void Best_scores_are_stored_only_when_beaten_and_reload_in_a_new_run()
    {
        // One settings object serves both games and plays the part of the device; the first game
        // is disposed before the second opens, so only the settings carry the score over.
        var settings = new MemorySettings();
        using (var first = new Game(settings))
        {
            using var inFirst = first.Enter();
            Assert.Equal("BestScore: 0", first.Gm.scoreBest.Text);
            Assert.Equal("", first.Gm.inputName.Text);
            first.StartGame();
            first.Gm.iScore = 1520;
            first.Gm.SetMaxScore();
            Assert.Equal(1520, settings.GetInt("iTopScore"));
            Assert.Equal("BestScore: 1,520", first.Gm.scoreBest.Text);

            // A marker text shows whether the label is written again: 1520 equals the stored best
            // and does not beat it, so the marker must survive.
            first.Gm.scoreBest.Text = "untouched";
            first.Gm.SetMaxScore();
            Assert.Equal("untouched", first.Gm.scoreBest.Text);
            first.Gm.iScore = 10;
            first.Gm.SetMaxScore();
            Assert.Equal(1520, settings.GetInt("iTopScore"));
        }

        // Written straight to the settings, so the second game has to load the name into both the
        // input field and Util.USER_ID.
        settings.SetString("USER_ID", "가나다");
        using var second = new Game(settings);
        using var inSecond = second.Enter();
        Assert.Equal("BestScore: 1,520", second.Gm.scoreBest.Text);
        Assert.Equal(1520, second.Gm.iTopScore);
        Assert.Equal("가나다", second.Gm.inputName.Text);
        Assert.Equal("가나다", Util.USER_ID);
    }

    [Fact]
    public void Passing_a_gap_scores_a_point()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Game.Hover(game.P0);
        var obstacle = SpawnManager.instance!.GetEnemy1();
        // Subtracting the gap's offset from the obstacle's origin puts the middle of the gap at
        // the player's height; X 2 leaves it ahead of the player at X -2.
        obstacle.Position = new System.Numerics.Vector3(2f, game.P0.Position.Y - Layout.GapCentreAboveOriginUnits, 0f);
        // The condition also does work on each check: it keeps the player hovering at X -2 until
        // the obstacle is past -3, one unit behind it.
        game.Host.RunUntil(() =>
        {
            Game.Hover(game.P0);
            game.P0.Position = game.P0.Position with { X = -2f };
            return obstacle.Position.X < -3f;
        }, 3);
        Assert.Equal(1, game.Gm.iScore);
        Assert.True(game.Gm.isGameStart);
    }
}
