using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// A touch counts once: a player changing size inside a gap, against a column or a rock does not
/// meet them again, and an item is taken, and costs or gives its points, once.
/// </summary>
public class TouchOnceTests
{
    public enum Item
    {
        Burger,
        Carrot,
        Rock,
    }

    public static TheoryData<Item, int> ItemsInAGap => new()
    {
        { Item.Burger, 1 },
        { Item.Carrot, 2 },
        { Item.Rock, -2 },
    };

    [Theory]
    [MemberData(nameof(ItemsInAGap))]
    public void Taking_an_item_inside_a_gap_scores_the_gap_once(Item item, int itemPoints)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Game.Hover(game.P0);
        var gap = SpawnManager.instance!.GetEnemy1();
        gap.Position = new Vector3(game.P0.Position.X, game.P0.Position.Y - Layout.GapCentreAboveOriginUnits, 0f);
        game.Gm.iScore = 10;
        HoverInPlace(game, 0.1);
        Assert.Equal(11, game.Gm.iScore);

        var taken = Release(item, game.P0.Position);
        HoverInPlace(game, 0.1);

        Assert.False(taken.ActiveSelf);
        Assert.NotEqual(Player0.instance!.player_scale_org.X, game.P0.LocalScale.X);
        HoverInPlace(game, 0.2);
        Assert.Equal(11 + itemPoints, game.Gm.iScore);
    }

    [Fact]
    public void A_rock_and_a_column_met_in_one_frame_give_two_hit_reactions()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Game.Hover(game.P0);
        var at = game.P0.Position;
        // The lower column just touching the player's right side, far from the gap.
        var obstacle = SpawnManager.instance!.GetEnemy1();
        var columnMiddle = Layout.GapCentreAboveOriginUnits - (Layout.GapHeight(1) / 2f) - (Layout.ColumnHeightUnits / 2f);
        obstacle.Position = new Vector3(at.X + (Layout.ColumnWidthUnits / 2f) + 0.2f, at.Y - columnMiddle, 0f);
        var rock = ItemManager.instance!.GetItemRock(at);
        var sparks = SparkManager.instance!.mList;
        Assert.DoesNotContain(sparks, s => s.ActiveSelf);
        game.Gm.iScore = 10;

        game.Step();
        Assert.False(rock.ActiveSelf);
        game.Run(0.2);

        Assert.Equal(2, sparks.Count(s => s.ActiveSelf));
        Assert.Equal(8, game.Gm.iScore);
    }

    public static TheoryData<int, float> Flights => new()
    {
        { 0, 12f },
        { 0, -12f },
        { 1, 12f },
        { 1, -12f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_rock_met_in_flight_is_gone_in_the_frame_of_its_hit_and_hits_once(int player, float speed)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: player == 1);
        var me = player == 0 ? game.P0 : game.P1;
        var other = player == 0 ? game.P1 : game.P0;
        // Player 1's scores stand still in its two-player games; its resize counter counts the rock hits.
        var hits = () => player == 0 ? (10 - game.Gm.iScore) / 2 : (Player1.instance!.iResize_idx - 8) / 4;
        if (other.ActiveSelf)
        {
            Game.Hover(other, 5f);
            other.GetComponent<Body2D>()!.GravityScale = 0f;
        }
        // A rock standing still, 2 units ahead of the player on its way up or down.
        Util.fRockSpeedX = 0f;
        Util.fRockSpeedY = 0f;
        Game.Hover(me, speed > 0 ? 0f : 3f);
        var rock = ItemManager.instance!.GetItemRock(me.Position + new Vector3(0f, MathF.Sign(speed) * 2f, 0f));
        me.GetComponent<Body2D>()!.Velocity = new Vector2(0f, speed);
        game.Gm.iScore = 10;

        Assert.True(game.Host.RunUntil(() => hits() != 0, 0.5));
        Assert.False(rock.ActiveSelf);
        Assert.Equal(1, hits());
        game.Run(0.3);
        Assert.Equal(1, hits());
        Assert.Single(SparkManager.instance!.mList, s => s.ActiveSelf);
        Assert.True(game.Gm.isGameStart);
    }

    private static SceneObject Release(Item item, Vector3 at) => item switch
    {
        Item.Burger => ItemManager.instance!.GetItemBurger(at),
        Item.Carrot => ItemManager.instance!.GetItemVegetable(at),
        _ => ItemManager.instance!.GetItemRock(at),
    };

    /// <summary>Holds player 0 where it is (its fall cancelled) while the gap drifts past slowly.</summary>
    private static void HoverInPlace(Game game, double seconds)
    {
        var end = game.Host.Now + seconds - 1e-9;
        var y = game.P0.Position.Y;
        while (game.Host.Now < end)
        {
            Game.Hover(game.P0, y);
            game.Step();
        }
    }
}
