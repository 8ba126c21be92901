/*
 * Sets up two moments that normal play seldom hits exactly: the obstacle timer standing on its
 * limit, and second 30 falling after the game is lost. Both tests drive the game through
 * PlayfieldDrive, which keeps the player flying until the test wants otherwise.
 */
namespace Vorlix.Tests;

/// <summary>The obstacle timer's edge and what the clock schedules after the game has ended.</summary>
public class GameClockTests
{
    private const float Frame = 0.25f;

    [Fact]
    public void A_timer_standing_at_exactly_3_6_s_releases_nothing_and_the_next_frame_does()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.btnStart();
        PlayfieldDrive.RunHovering(game, 2 * Frame, Frame);
        // Equal frames from the second on keep the smoothed time exactly at their length.
        Assert.Equal(Frame, game.Scene.Time.SmoothDeltaTime);
        // One frame short of the limit: 3.6 - 0.25 = 3.35, so the next frame lands on 3.6 exactly
        // and the one after exceeds it.
        game.Gm.timer_enemy = game.Gm.timeDiff_enemy - Frame;

        PlayfieldDrive.RunHovering(game, Frame, Frame);
        Assert.Equal(3.6f, game.Gm.timer_enemy);
        Assert.Empty(game.ActiveObstacles());

        PlayfieldDrive.RunHovering(game, Frame, Frame);
        Assert.Single(game.ActiveObstacles());
        Assert.Equal(0f, game.Gm.timer_enemy);
    }

    [Fact]
    public void Second_30_reached_during_the_end_show_counts_on_the_label_but_raises_no_level()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        while (game.Gm.sw.ElapsedMilliseconds < 29_500 && game.Gm.isGameStart)
        {
            PlayfieldDrive.RunHovering(game, 1 / 30f, 1 / 30f);
        }
        Assert.True(game.Gm.isGameStart);
        Assert.Equal("L: 0", game.Gm.txtLevel.Text);

        PlayfieldDrive.LosePlayer0(game);
        var times = new List<string>();
        // The condition runs while time advances, so it also records each label text; the panel's
        // return ends the wait.
        Assert.True(game.Host.RunUntil(() =>
        {
            times.Add(game.Gm.txtTime.Text);
            return game.Gm.pnlStart.ActiveSelf;
        }, 2));

        Assert.Contains("30", times);
        Assert.Equal("L: 0", game.Gm.txtLevel.Text);
        Assert.Equal((1, 1), (game.Gm.iLevel, game.Gm.iLevel2));
        Assert.Equal(3.7f, Util.fPipe_MoveSpeed);
    }
}
