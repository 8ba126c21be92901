/*
 * Checks the speeds that belong to a level and the labels that announce it. The speeds are static
 * values in Util, set either by a direction and a level or by the start of a game.
 */
namespace Vorlix.Tests;

/// <summary>Levels raise the speeds by 0.3 of their level-0 values each, without a cap.</summary>
public class LevelTests
{
    [Theory]
    [InlineData(0, 3.7f, 0.3f)]
    [InlineData(1, 4.81f, 0.39f)]
    [InlineData(2, 5.92f, 0.48f)]
    [InlineData(3, 7.03f, 0.57f)]
    [InlineData(20, 25.9f, 2.1f)]
    public void The_speed_rule_from_the_portrait_presets(int level, float pipe, float background)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Util.SetOrientationPotrait(true);
        // Each level adds 0.3 of the starting speed, without compounding: level 2 gives 3.7 * (1 +
        // 2 * 0.3) = 5.92.
        Util.SetLevel(level);
        Assert.Equal(pipe, Util.fPipe_MoveSpeed, 4);
        Assert.Equal(background, Util.fBG_scrollSpeed, 4);
        Assert.Equal(3.7f, Util.fPipe_MoveSpeed_init);
    }

    [Fact]
    public void A_first_game_before_any_orientation_change_runs_on_the_starting_speeds()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Assert.Equal((0f, 0f), (Util.fPipe_MoveSpeed, Util.fBG_scrollSpeed));
        game.StartGame();
        // The first start scrolls the background at 0.25, not at the 0.3 of the portrait preset.
        Assert.Equal((3.7f, 0.25f), (Util.fPipe_MoveSpeed, Util.fBG_scrollSpeed));
        Assert.Equal(0.5f, Util.fPlayerSize);
        Assert.Equal(1, game.Gm.iLevel);
    }

    [Fact]
    public void The_level_label_never_groups_digits()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.iLevel = 1000;
        game.Gm.iLevel2 = 1000;
        game.Gm.SetLevel();
        // The label takes the counter's value before it is raised, so 1000 is shown while 1001 is
        // kept for the next call.
        Assert.Equal("L: 1000", game.Gm.txtLevel.Text);
        Assert.Equal("L: 1000", game.Gm.txtLevel2.Text);
        Assert.Equal(1001, game.Gm.iLevel);
    }
}
