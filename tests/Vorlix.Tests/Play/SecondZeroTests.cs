namespace Vorlix.Tests;

/// <summary>Second 0 of a game schedules nothing, however the game before it ended and however soon Start follows.</summary>
public class SecondZeroTests
{
    public enum StartPress
    {
        /// <summary>The next game starts in the frame right after the one that tore the last game down.</summary>
        FrameAfterTeardown,

        /// <summary>
        /// Start is called during the end show (no player can: the panel is hidden), so the new game
        /// has begun when the teardown sets the clock back to 0.
        /// </summary>
        HeldAcrossTheEnd,
    }

    [Theory]
    [InlineData(StartPress.FrameAfterTeardown)]
    [InlineData(StartPress.HeldAcrossTheEnd)]
    public void The_next_games_first_second_releases_no_item(StartPress press)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // Past second 11's burger, and far from the next multiple of 11, 15 and 19 through the end show.
        while (game.Gm.sw.ElapsedMilliseconds < 12_100)
        {
            PlayfieldDrive.RunHovering(game, Game.Frame);
        }
        ItemManager.instance!.ClearItems();
        PlayfieldDrive.LosePlayer0(game);
        if (press == StartPress.FrameAfterTeardown)
        {
            Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2));
            Assert.Equal("12", game.Gm.txtTime.Text);
        }
        else
        {
            game.Run(0.3);
            Assert.False(game.Gm.pnlStart.ActiveSelf);
        }

        game.Gm.btnStart();
        var items = ItemManager.instance!;
        var released = 0;
        for (var i = 0; i < 90; i++)
        {
            PlayfieldDrive.RunHovering(game, Game.Frame);
            released += items.listItem1.Concat(items.listItem2).Concat(items.listItem3).Count(o => o.ActiveSelf);
        }

        Assert.True(game.Gm.isGameStart);
        if (press == StartPress.FrameAfterTeardown)
        {
            Assert.Equal("1", game.Gm.txtTime.Text);
        }
        Assert.Equal(0, released);
        Assert.Equal("L: 0", game.Gm.txtLevel.Text);
    }
}
