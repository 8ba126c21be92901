namespace Vorlix.Tests;

/// <summary>Every score change of a one-player game: its text, its sound and, for a fall, its blink.</summary>
public class ScoreChangeTests
{
    [Theory]
    [InlineData("AddScore", 1233, 1, 1234, "Score : 1,234")]
    [InlineData("AddScore2", 0, 2, 2, "Score : 2")]
    [InlineData("MinusScore", 1002, 2, 1000, "Score : 1,000")]
    [InlineData("MinusScore", 1, 2, 0, "Score : 0")]
    [InlineData("MinusScore2", 5, 2, 3, "Score : 3")]
    [InlineData("MinusScore2", 0, 2, 0, "Score : 0")]
    public void A_change_shows_the_score_sounds_and_a_fall_blinks(string change, int start, int val, int score, string text)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var gm = game.Gm;
        var second = change.EndsWith('2');
        var label = second ? gm.scoreText2 : gm.scoreText;
        (second ? ref gm.iScore2 : ref gm.iScore) = start;
        game.Host.Audio.Events.Clear();

        Action<int> op = change switch
        {
            "AddScore" => gm.AddScore,
            "AddScore2" => gm.AddScore2,
            "MinusScore" => gm.MinusScore,
            _ => gm.MinusScore2,
        };
        op(val);

        Assert.Equal(score, second ? gm.iScore2 : gm.iScore);
        Assert.Equal(text, label.Text);
        Assert.Equal("dingdong", game.Host.Audio.SoundingOn("SoundManager"));
        Assert.Equal(["dingdong"], game.Host.Audio.Played);
        // Player 1's text sits on a panel that a one-player game hides: the blink is its own object's.
        Assert.Equal(change.StartsWith("Add", StringComparison.Ordinal), label.Owner.ActiveSelf);
        game.Run(0.55);
        Assert.True(label.Owner.ActiveSelf);
    }
}
