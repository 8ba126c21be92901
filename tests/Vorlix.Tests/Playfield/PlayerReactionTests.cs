/*
 * Lets a player meet one thing at a time in the real scene and checks size, score, tint, spark,
 * animation and camera. Reactions is the table of expected results, and
 * A_player_reacts_to_what_it_meets runs its rows: it starts a one-player game for player 0 or a
 * two-player game for player 1, holds the player in place, has Meet put the thing there, and runs
 * a few frames. The other tests follow what a single short meeting cannot show, such as repeated
 * size changes, the resize counter and the whole course of the blink after a hit.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>What a player does when it meets each kind of thing, for both players, through real physics.</summary>
public class PlayerReactionTests
{
    /// <summary>
    /// Meet places most of these. OtherPlayer and Ground have no case there, because the test
    /// itself moves the players for them.
    /// </summary>
    public enum Thing
    {
        Burger,
        Carrot,
        Rock,
        Enemy,
        OtherPlayer,
        Ground,
        ScoreBlock,
    }

    /// <summary>
    /// Scale is a factor on the player's original X scale, and 0 means the size must stay as it
    /// was. ScoreChange is added to a starting score of 5. Hit stands for the damage tint and the
    /// camera shake together. A null Animation means only that player1_damage must not be showing.
    /// </summary>
    public sealed record Expected(float Scale, int ScoreChange, bool Hit, bool Spark, string? Animation);

    /// <summary>
    /// A carrot shrinks player 0 to 0.8 of the original size but grows player 1 to 1.2, the same
    /// factor as a burger, so the two players' rows cannot be merged.
    /// </summary>
    public static TheoryData<int, Thing, Expected> Reactions() => new()
    {
        // Player 0 plays one-player games, so its scores move; player 1 only plays two-player games, where they stand still.
        { 0, Thing.Burger, new Expected(1.2f, 1, Hit: false, Spark: false, null) },
        { 0, Thing.Carrot, new Expected(0.8f, 2, Hit: false, Spark: false, null) },
        { 0, Thing.Rock, new Expected(1.2f, -2, Hit: true, Spark: true, null) },
        { 0, Thing.Enemy, new Expected(0f, 0, Hit: true, Spark: true, null) },
        { 0, Thing.Ground, new Expected(0f, 0, Hit: false, Spark: true, null) },
        { 0, Thing.ScoreBlock, new Expected(0f, 1, Hit: false, Spark: false, null) },
        { 1, Thing.Burger, new Expected(1.2f, 0, Hit: false, Spark: false, null) },
        { 1, Thing.Carrot, new Expected(1.2f, 0, Hit: false, Spark: false, null) },
        { 1, Thing.Rock, new Expected(1.2f, 0, Hit: true, Spark: true, null) },
        { 1, Thing.Enemy, new Expected(0f, 0, Hit: true, Spark: true, "player1_damage") },
        { 1, Thing.OtherPlayer, new Expected(0f, 0, Hit: true, Spark: true, null) },
        { 1, Thing.Ground, new Expected(0f, 0, Hit: false, Spark: true, null) },
        { 1, Thing.ScoreBlock, new Expected(0f, 0, Hit: false, Spark: false, null) },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_player_reacts_to_what_it_meets(int player, Thing thing, Expected expected)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: player == 1);
        var me = player == 0 ? game.P0 : game.P1;
        var other = player == 0 ? game.P1 : game.P0;
        var org = player == 0 ? Player0.instance!.player_scale_org : Player1.instance!.player_scale_org;
        // A lambda, so that the score is read when the assertion runs and not at this point.
        var score = () => player == 0 ? game.Gm.iScore : game.Gm.iScore2;
        // Starting from 5 makes losses as visible as gains: a rock takes player 0 from 5 to 3.
        game.Gm.iScore = game.Gm.iScore2 = 5;
        var sizeBefore = me.LocalScale;
        var spark = SparkManager.instance!.mList[0];
        var anim = me.GetComponent<Animator>();
        var animPlays = anim?.PlayCount ?? 0;

        // The ground is met from just above its top edge. The other things are met at height 1, in
        // open air.
        var at = thing == Thing.Ground ? new Vector3(me.Position.X, Layout.Portrait.GroundTopY + 0.4f, 0f) : new Vector3(me.Position.X, 1f, 0f);
        Game.Hover(me, at.Y);
        if (thing == Thing.OtherPlayer)
        {
            Game.Hover(other, at.Y);
            // Close enough for the two players to touch at once, without lying exactly on top of
            // each other.
            other.Position = at + new Vector3(0.35f, 0f, 0f);
        }
        Meet(game, thing, at);
        if (thing == Thing.Ground)
        {
            // The ground cannot be brought to the player, so the player is sent down to it. At
            // this speed it covers 0.15 units in the 0.05 s run.
            me.GetComponent<Body2D>()!.Velocity = new Vector2(0f, -3f);
        }
        // Short on purpose: the tint and the camera shake pass quickly, and the checks below must
        // catch them while they last.
        game.Run(0.05);

        // A resize takes the original X for both X and Y and sets Z to 0. With an original X of
        // 0.5, for illustration, a factor of 1.2 gives (0.6, 0.6, 0).
        var expectedScale = expected.Scale == 0f ? sizeBefore : new Vector3(org.X * expected.Scale, org.X * expected.Scale, 0f);
        Assert.Equal(expectedScale.X, me.LocalScale.X, 4);
        Assert.Equal(expectedScale.Z, me.LocalScale.Z, 4);
        Assert.Equal(5 + expected.ScoreChange, score());
        var tint = me.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(expected.Hit, tint == (Color)Util.cDamageColor);
        // The first spark may already be inactive or another one may have been used, so growth of
        // the spark list counts as a spark too.
        Assert.Equal(expected.Spark, spark.ActiveSelf || SparkManager.instance.mList.Count > 1);
        if (expected.Animation is not null)
        {
            Assert.Equal(expected.Animation, anim!.CurrentState);
            // The state name alone could be left from earlier, so the play count must have risen
            // as well.
            Assert.True(anim.PlayCount > animPlays);
        }
        else if (anim is not null)
        {
            Assert.NotEqual("player1_damage", anim.CurrentState);
        }
        var camera = game.Scene.MainCamera!.Owner;
        if (expected.Hit)
        {
            // The camera rests at (0, 0, -10) in local space, and any other position means it is
            // shaking.
            Assert.NotEqual(Vector3.Zero with { Z = -10f }, camera.LocalPosition);
            // Together with the first 0.05 s this makes 0.75 s, longer than the 0.6 s blink, so
            // the tint must be gone and the camera back at rest.
            game.Run(0.7);
            Assert.Equal(Color.White, me.GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(new Vector3(0f, 0f, -10f), camera.LocalPosition);
        }
    }

    [Fact]
    public void A_rock_grows_player_1_counter_by_four_and_leaves_player_0_counter_alone()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        Assert.Equal(8, Player1.instance!.iResize_idx);
        Game.Hover(game.P1);
        // Player 0 is held at height 5, away from the rock that appears on player 1. That way a
        // change in its counter could only come from the rock being applied to both.
        Game.Hover(game.P0, 5f);
        ItemManager.instance!.GetItemRock(game.P1.Position);
        game.Run(0.05);
        Assert.Equal(12, Player1.instance.iResize_idx);
        Assert.Equal(8, Player0.instance!.iResize_idx);
    }

    [Fact]
    public void Sizes_come_from_the_first_frame_scale_and_never_accumulate()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var org = Player0.instance!.player_scale_org.X;
        // The order matters. A carrot after a burger would give 1.2 * 0.8 = 0.96 if sizes built
        // up, and two burgers in a row would give 1.44, whereas the expected factors stay 0.8 and
        // 1.2.
        foreach (var (take, factor) in new (Func<Vector3, SceneObject>, float)[]
        {
            (p => ItemManager.instance!.GetItemBurger(p), 1.2f),
            (p => ItemManager.instance!.GetItemVegetable(p), 0.8f),
            (p => ItemManager.instance!.GetItemBurger(p), 1.2f),
            (p => ItemManager.instance!.GetItemBurger(p), 1.2f),
        })
        {
            Game.Hover(game.P0);
            take(game.P0.Position);
            game.Run(0.05);
            Assert.Equal(new Vector3(org * factor, org * factor, 0f), game.P0.LocalScale);
            game.Run(0.3);
        }
    }

    [Fact]
    public void Two_hits_close_together_blink_side_by_side_and_end_white()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var sprite = game.P0.GetComponent<SpriteRenderer>()!;
        Game.Hover(game.P0);
        ItemManager.instance!.GetItemRock(game.P0.Position);
        game.Run(0.05);
        // The second rock arrives 0.05 s after the first, so its blink starts while the first is
        // still running.
        Game.Hover(game.P0);
        ItemManager.instance.GetItemRock(game.P0.Position);
        game.Run(0.05);
        // With the last 0.1 s, the checks come 0.7 s after the second rock and 0.75 s after the
        // first, when both 0.6 s blinks are over. If one blink had saved the other's tint as the
        // colour to restore, the sprite would not end white.
        game.Run(0.55);
        Game.Hover(game.P0);
        game.Run(0.1);
        Assert.Equal(Color.White, sprite.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_hit_tints_the_player_three_times_and_leaves_it_white_after_0_6_s(int player)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: player == 1);
        var me = player == 0 ? game.P0 : game.P1;
        var sprite = me.GetComponent<SpriteRenderer>()!;
        PlayfieldDrive.HoverPlayers(game);
        ItemManager.instance!.GetItemRock(me.Position);
        var tints = 0;
        var wasTinted = false;
        var lastTinted = 0.0;
        var start = game.Host.Now;

        while (game.Host.Now - start < 1.0)
        {
            PlayfieldDrive.HoverPlayers(game);
            game.Step();
            var tinted = sprite.Color == (Color)Util.cDamageColor;
            // Counts only the change from untinted to tinted. The frames white, tinted, tinted,
            // white, tinted give 2, however long each tint lasts.
            tints += tinted && !wasTinted ? 1 : 0;
            // Keeps the time of the latest tinted frame, so after the loop it tells when the last
            // tint ended.
            lastTinted = tinted ? game.Host.Now - start : lastTinted;
            wasTinted = tinted;
        }

        Assert.Equal(3, tints);
        Assert.InRange(lastTinted, 0.45, 0.6);
        Assert.Equal(Color.White, sprite.Color);
    }

    /// <summary>
    /// Puts the thing where the player is held. Items come from their pools at that point, while an
    /// obstacle is shifted so that the wanted part of it, column or gap, lies there.
    /// </summary>
    private static void Meet(Game game, Thing thing, Vector3 at)
    {
        switch (thing)
        {
            case Thing.Burger:
                ItemManager.instance!.GetItemBurger(at);
                break;
            case Thing.Carrot:
                ItemManager.instance!.GetItemVegetable(at);
                break;
            case Thing.Rock:
                ItemManager.instance!.GetItemRock(at);
                break;
            case Thing.Enemy:
                // The lower column beside the player, its middle level with it, far from the gap.
                var obstacle = SpawnManager.instance!.GetEnemy1();
                // Height of the lower column's middle relative to the obstacle's origin: from the
                // gap's centre down half a gap, then down half a column. With invented sizes of 4,
                // 3 and 10 this is 4 - 1.5 - 5 = -2.5.
                var columnMiddle = Layout.GapCentreAboveOriginUnits - (Layout.GapHeight(1) / 2f) - (Layout.ColumnHeightUnits / 2f);
                // Subtracting the offset brings the column's middle level with the player. Half a
                // column width plus 0.2 to the right leaves the column's near side 0.2 units from
                // the player's centre.
                obstacle.Position = new Vector3(at.X + (Layout.ColumnWidthUnits / 2f) + 0.2f, at.Y - columnMiddle, 0f);
                break;
            case Thing.ScoreBlock:
                var gap = SpawnManager.instance!.GetEnemy1();
                // The gap's centre lies above the origin, so the obstacle is lowered by that
                // distance to bring the gap onto the player.
                gap.Position = new Vector3(at.X, at.Y - Layout.GapCentreAboveOriginUnits, 0f);
                break;
        }
    }
}
