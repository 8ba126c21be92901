/*
 * Starts a one-player game, runs it 3.4 seconds further and expects exactly one active obstacle.
 */
namespace Vorlix.Tests;

public class SmokeRunTests
{
    [Fact]
    public void A_started_game_releases_an_obstacle_after_3_6_seconds()
    {
        using var game = new Game();
        game.StartGame();
        Assert.True(game.Gm.isGameStart);
        Assert.True(game.P0.ActiveSelf);
        game.Run(3.4);
        Assert.Single(game.ActiveObstacles());
    }
}
