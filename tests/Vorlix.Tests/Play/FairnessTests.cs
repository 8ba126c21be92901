/*
 * Plays ten seeded demo games, each disposed before the next starts, and requires at least eight
 * to last a minute of host time.
 */
using Xunit.Abstractions;

namespace Vorlix.Tests;

/// <summary>The game is playable: a simple bot gets through the first minute.</summary>
public class FairnessTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bot_that_jumps_below_the_next_gap_survives_the_first_minute_in_most_seeds()
    {
        var survived = 0;
        for (var seed = 1; seed <= 10; seed++)
        {
            using var game = new Game(seed: seed, options: new GameSceneOptions { Demo = true });
            using var inGame = game.Enter();
            game.Host.RunUntil(() => game.Gm.isGameStart, 5);
            var start = game.Host.Now;
            game.Host.RunUntil(() => !game.Gm.isGameStart, 60);
            var lasted = game.Host.Now - start;
            output.WriteLine($"seed {seed}: {lasted:0.0} s, score {game.Gm.iScore}");
            // RunUntil stops after its 60 s limit, so a game still running then measures about 60
            // and counts as survived.
            if (lasted >= 60)
            {
                survived++;
            }
        }
        Assert.True(survived >= 8, $"{survived} of 10 seeds survived 60 s");
    }
}
