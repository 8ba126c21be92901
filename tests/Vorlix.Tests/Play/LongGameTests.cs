namespace Vorlix.Tests;

/// <summary>A long game keeps what it holds bounded: obstacles far behind the view go back to their pools and come round again.</summary>
public class LongGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_obstacle_pools_stop_growing_in_a_long_game(bool landscape)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        if (landscape)
        {
            game.Gm.Toggle_direction.IsOn = true;
        }
        game.StartGame();
        PlayfieldDrive.RunHovering(game, 130);
        var spawn = SpawnManager.instance!;
        var pools = new[] { spawn.enemies1, spawn.enemies2, spawn.enemies3, spawn.enemies4 };
        var members = pools.Sum(p => p.Count);

        PlayfieldDrive.RunHovering(game, 120);

        Assert.True(game.Gm.isGameStart);
        // Each pool holds what one crossing of the simulated area needs, no more.
        Assert.Equal(members, pools.Sum(p => p.Count));
        // A crossing takes at most 51 units at 3.7 units/s, 14 s: four obstacles 3.6 s apart.
        Assert.All(new[] { spawn.enemies1, spawn.enemies2, spawn.enemies3, spawn.enemies4, spawn.enemies5, spawn.enemies6 }, p => Assert.InRange(p.Count, 1, 5));
        // Kinds 1 to 4 were released until second 120: every one has gone round by now.
        Assert.DoesNotContain(pools.SelectMany(p => p), o => o.ActiveSelf);
        Assert.All(game.ActiveObstacles(), o => Assert.InRange(o.Position.X, Layout.SimulatedArea.Min.X, 11.1f));
        Assert.NotEmpty(game.ActiveObstacles());
    }
}
