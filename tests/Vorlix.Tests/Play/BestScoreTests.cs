/*
 * Verifies how the two best scores move between the running game, its labels and the device
 * settings. The theory sets one player's score, ends the game by a loss or the exit key, checks
 * the stored value, field and label, then builds a second game on the same settings to see the
 * value reload. The fact calls the comparison directly after the stored value has changed
 * underneath it.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Both best scores, kept on the device at a game's end and on an exit key, only when beaten.</summary>
public class BestScoreTests
{
    public enum End
    {
        GameOver,
        ExitKey,
    }

    /// <summary>
    /// The rows sit around this value: 11 beats it by one, 10 only equals it and must not count as
    /// beaten, and 3 falls short.
    /// </summary>
    private const int Stored = 10;

    [Theory]
    [InlineData(0, End.GameOver, 1520, 1520)]
    [InlineData(1, End.GameOver, 1520, 1520)]
    [InlineData(0, End.ExitKey, 11, 11)]
    [InlineData(1, End.ExitKey, 11, 11)]
    [InlineData(0, End.GameOver, Stored, Stored)]
    [InlineData(1, End.GameOver, Stored, Stored)]
    [InlineData(1, End.ExitKey, 3, Stored)]
    public void A_best_score_is_stored_when_beaten_and_reloads_in_a_new_run(int player, End end, int score, int best)
    {
        var settings = new MemorySettings();
        settings.SetInt("iTopScore", Stored);
        settings.SetInt("iTopScore2", Stored);
        var key = player == 0 ? "iTopScore" : "iTopScore2";
        // Derived from the expected best: a row that expects 10 to remain is one where the score
        // did not win.
        var beaten = best != Stored;
        using (var game = new Game(settings))
        {
            using var inGame = game.Enter();
            var gm = game.Gm;
            Label Best(int p) => p == 0 ? gm.scoreBest : gm.scoreBest2;
            game.StartGame();
            (player == 0 ? ref gm.iScore : ref gm.iScore2) = score;
            // A best score that is not beaten leaves its text as it stands.
            gm.scoreBest.Text = gm.scoreBest2.Text = "as it was";

            if (end == End.GameOver)
            {
                // Lifting player 0 far above the view loses the game, and the start panel's return
                // marks its end. This serves player 1's rows too, as the game is a one-player one.
                game.P0.Position = new Vector3(-2f, 40f, 0f);
                Assert.True(game.Host.RunUntil(() => gm.pnlStart.ActiveSelf, 2));
            }
            else
            {
                game.Host.Input.KeyDown(Key.Escape);
                game.Step();
            }

            Assert.Equal(best, settings.GetInt(key));
            Assert.Equal(beaten ? $"BestScore: {Util.GetCommaText(best)}" : "as it was", Best(player).Text);
            Assert.Equal(best, player == 0 ? gm.iTopScore : gm.iTopScore2);
            // The other player's label and stored best must stay untouched, which catches a mix-up
            // of the two keys.
            Assert.Equal("as it was", Best(1 - player).Text);
            Assert.Equal(Stored, settings.GetInt(player == 0 ? "iTopScore2" : "iTopScore"));
        }

        using var next = new Game(settings);
        using var inNext = next.Enter();
        Assert.Equal($"BestScore: {Util.GetCommaText(best)}", (player == 0 ? next.Gm.scoreBest : next.Gm.scoreBest2).Text);
    }

    [Fact]
    public void Each_best_is_read_again_from_the_device_before_it_is_compared()
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        game.StartGame();
        game.Gm.iScore2 = 50;
        // Another run of the game on this device stored a better score meanwhile.
        settings.SetInt("iTopScore2", 80);

        // The score of 50 must lose to the 80 now on the device, and the field must take up 80 as
        // well.
        game.Gm.SetMaxScore2();

        Assert.Equal(80, settings.GetInt("iTopScore2"));
        Assert.Equal(80, game.Gm.iTopScore2);
    }
}
