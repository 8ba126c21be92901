/*
 * Steps the real scene frame by frame and checks three effects that run on scene time: the
 * camera's shake, the pooled impact sparks and the background's scrolling texture. Shakes and
 * sparks are started directly or by a hit or a lost game, and then followed to the frame where
 * they must be over. Tests that need a running game hover the players through PlayfieldDrive, so
 * that no fall ends it early. Several loops stop just before an effect's end, and a run of two
 * more frames then carries the game past it.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The camera shake, the impact sparks and the scrolling background of the real scene.</summary>
public class EffectsTests
{
    /// <summary>
    /// Slack for float rounding, in distances as well as in frame times compared with an effect's
    /// end.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The camera must be off its rest from the call itself, before any step, and must return to
    /// exactly the position it had, with no drift left over.
    /// </summary>
    [Fact]
    public void A_shake_moves_the_camera_every_frame_within_its_amount_then_puts_it_back_exactly()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;
        var start = game.Scene.Time.FrameStartTime;

        CameraShake.Shake(0.1f, 0.05f);

        var seen = new List<Vector3> { camera.LocalPosition };
        // Steps only while the next frame still begins inside the shake, so every sample is of a
        // shaking camera.
        while (game.Scene.Time.FrameStartTime + Game.Frame < start + 0.1 - Tolerance)
        {
            game.Step();
            seen.Add(camera.LocalPosition);
        }
        // With frames of 1/60 s, 0.1 s holds six samples; the range allows one more or less.
        Assert.InRange(seen.Count, 5, 7);
        // The lower bound matters as much as the upper: a frame at rest during the shake would
        // fail. The distinct count below it shows that the offset changes each frame.
        Assert.All(seen, p => Assert.InRange(Vector3.Distance(p, rest), 1e-6f, 0.05f + Tolerance));
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Contains(seen, p => p.Z != rest.Z);

        // One frame passes the end and puts the camera back; the second allows for rounding at the
        // boundary.
        game.Run(2 * Game.Frame);
        Assert.Equal(rest, camera.LocalPosition);
        game.Run(0.5);
        Assert.Equal(rest, camera.LocalPosition);
    }

    /// <summary>
    /// The large amount, 0.5, makes even a single moved frame plain to see.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_shake_with_no_duration_leaves_the_camera_at_rest(float duration)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;

        CameraShake.Shake(duration, 0.5f);
        Assert.Equal(rest, camera.LocalPosition);
        for (var i = 0; i < 10; i++)
        {
            game.Step();
            Assert.Equal(rest, camera.LocalPosition);
        }
    }

    /// <summary>
    /// The first shake would last until 0.3 s, the second, begun at 0.05 s, ends at 0.15 s. The
    /// camera must be still from then on, and at its first rest, not at the shaken position where
    /// the second shake found it.
    /// </summary>
    [Fact]
    public void A_new_shake_replaces_the_one_in_progress_and_ends_on_its_own_time()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;
        CameraShake.Shake(0.3f, 0.1f);
        game.Run(0.05);
        var second = game.Scene.Time.FrameStartTime;

        CameraShake.Shake(0.1f, 0.05f);

        while (game.Scene.Time.FrameStartTime + Game.Frame < second + 0.1 - Tolerance)
        {
            // The bound is the second shake's amount, half the first one's, so a first shake still
            // running would break it.
            Assert.InRange(Vector3.Distance(camera.LocalPosition, rest), 1e-6f, 0.05f + Tolerance);
            game.Step();
        }
        game.Run(2 * Game.Frame);
        Assert.Equal(rest, camera.LocalPosition);
        game.Run(0.3);
        Assert.Equal(rest, camera.LocalPosition);
    }

    /// <summary>
    /// The first shake is far longer and fifty times stronger than the second, so any part of it
    /// that survived would exceed 0.01 or still move the camera in the sixty frames after the end.
    /// </summary>
    [Fact]
    public void Of_two_shakes_in_one_frame_only_the_second_runs()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;

        CameraShake.Shake(1.0f, 0.5f);
        CameraShake.Shake(0.05f, 0.01f);

        Assert.InRange(Vector3.Distance(camera.LocalPosition, rest), 1e-6f, 0.01f + Tolerance);
        game.Step();
        Assert.InRange(Vector3.Distance(camera.LocalPosition, rest), 1e-6f, 0.01f + Tolerance);
        game.Run(0.1);
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(rest, camera.LocalPosition);
            game.Step();
        }
    }

    [Fact]
    public void The_game_over_shakes_the_camera_and_leaves_it_at_rest()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;
        game.StartGame();
        PlayfieldDrive.LosePlayer0(game);

        Assert.True(game.Host.RunUntil(() => camera.LocalPosition != rest, 1.0));
        // RunUntil stops at the first frame back at rest; the half second after it shows that the
        // shake does not start again.
        Assert.True(game.Host.RunUntil(() => camera.LocalPosition == rest, 0.4));
        game.Run(0.5);
        Assert.Equal(rest, camera.LocalPosition);
    }

    /// <summary>
    /// The pool starts with one hidden spark. The second round comes after that spark has hidden
    /// again, so the pool must hand out the same object and not grow.
    /// </summary>
    [Fact]
    public void A_hit_shows_the_one_spark_at_the_contact_for_half_a_second_and_the_next_hit_reuses_it()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var sparks = SparkManager.instance!.mList;
        var spark = Assert.Single(sparks);
        Assert.False(spark.ActiveSelf);
        game.StartGame();

        for (var round = 0; round < 2; round++)
        {
            PlayfieldDrive.HoverPlayers(game);
            var player = game.P0.Position;
            // The rock is put 0.6 to the right of the player, near enough to hit in the very next
            // step.
            var rock = ItemManager.instance!.GetItemRock(player + new Vector3(0.6f, 0f, 0f));
            game.Step();
            var shownAt = game.Scene.Time.FrameStartTime;

            Assert.Same(spark, Assert.Single(sparks));
            Assert.True(spark.ActiveSelf);
            Assert.Equal(0f, spark.Position.Z);
            // The contact lies between the two bodies, so the spark's place is bounded by the
            // player's and the rock's, with 0.1 to spare.
            Assert.InRange(spark.Position.X, player.X - 0.1f, rock.Position.X + 0.1f);
            Assert.InRange(spark.Position.Y, player.Y - 0.5f, player.Y + 0.5f);

            while (game.Scene.Time.FrameStartTime + Game.Frame < shownAt + 0.5 - Tolerance)
            {
                PlayfieldDrive.HoverPlayers(game);
                game.Step();
                Assert.True(spark.ActiveSelf, $"hidden {game.Scene.Time.FrameStartTime - shownAt:F3} s after the hit");
            }
            PlayfieldDrive.RunHovering(game, 2 * Game.Frame);
            Assert.False(spark.ActiveSelf);
            PlayfieldDrive.RunHovering(game, 0.3);
        }
    }

    /// <summary>
    /// The second hit comes about 0.2 s after the first, while the first spark is still shown and
    /// cannot be reused, so the pool has to make another.
    /// </summary>
    [Fact]
    public void Two_hits_within_half_a_second_show_two_sparks_and_the_pool_keeps_both()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        PlayfieldDrive.RunHovering(game, 1.0);
        var sparks = SparkManager.instance!.mList;

        foreach (var dy in new[] { 0f, 0f })
        {
            PlayfieldDrive.HoverPlayers(game);
            // Player and rock are moved to different depths, 3 and 6. They still collide, and the
            // sparks must appear at depth 0 all the same.
            game.P0.Position = game.P0.Position with { Z = 3f };
            ItemManager.instance!.GetItemRock(game.P0.Position + new Vector3(0.6f, dy, 3f));
            game.Step();
            PlayfieldDrive.RunHovering(game, 0.2);
        }

        Assert.Equal(2, sparks.Count);
        Assert.All(sparks, s => Assert.True(s.ActiveSelf));
        Assert.All(sparks, s => Assert.Equal(0f, s.Position.Z));
        Assert.All(sparks, s => Assert.Same(SparkManager.instance.Owner, s.Parent));

        // By now the sparks are about 0.4 s and 0.2 s old; 0.4 s more takes both past their half
        // second. They are hidden but stay in the pool.
        PlayfieldDrive.RunHovering(game, 0.4);
        Assert.All(sparks, s => Assert.False(s.ActiveSelf));
        Assert.Equal(2, sparks.Count);
    }

    [Fact]
    public void A_spark_made_by_a_get_shows_at_its_place_and_hides_after_half_a_second()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SparkManager.instance!;
        // The first get takes the pool's hidden spark and the second finds none free, so the new
        // one is added at index 1.
        var first = s.GetSparkSmall(new Vector3(1f, 2f, 0f));
        var made = s.GetSparkSmall(new Vector3(-1f, 0.5f, 0f));

        Assert.Equal(2, s.mList.Count);
        Assert.Same(made, s.mList[1]);
        Assert.True(made.ActiveSelf);
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), made.Position);
        // Checked on both sides of the half second: still shown at 0.45 s, hidden at 0.55 s.
        game.Run(0.45);
        Assert.True(first.ActiveSelf && made.ActiveSelf);
        game.Run(0.1);
        Assert.False(first.ActiveSelf || made.ActiveSelf);
    }

    [Fact]
    public void The_background_scrolls_by_speed_times_half_the_smoothed_frame_time_only_during_a_game()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var scroller = Background(game);
        var material = scroller.myMaterial!;
        Assert.Same(material, scroller.Owner.GetComponent<SpriteRenderer>()!.ActiveMaterial);
        // The scroller moves a material of its own, the one its renderer draws with, so the shared
        // matSea must keep a zero offset to the end of the test.
        Assert.NotSame(scroller.matSea, material);

        // Frames of 0.2 s on the start panel settle the smoothed time; nothing scrolls there.
        game.Run(12.0, 0.2f);
        Assert.Equal(Vector2.Zero, material.TextureOffset);

        game.Gm.btnStart();
        PlayfieldDrive.RunHovering(game, 0.4, 0.2f);
        Assert.True(game.Gm.isGameStart);
        // A known speed makes the step computable: 0.3 × (0.2 × 0.5) = 0.03 for one frame of 0.2
        // s.
        Util.fBG_scrollSpeed = 0.3f;
        var x = material.TextureOffset.X;
        PlayfieldDrive.HoverPlayers(game);
        game.Step(0.2f);

        Assert.Equal(0.2f, game.Scene.Time.SmoothDeltaTime, 6);
        Assert.Equal(x + 0.03f, material.TextureOffset.X, 5);
        Assert.Equal(Vector2.Zero, scroller.matSea.TextureOffset);
    }

    /// <summary>
    /// Scrolling writes the whole offset: y becomes 0, while x goes on from where it was, across
    /// the end of one game and into the next.
    /// </summary>
    [Fact]
    public void A_y_offset_is_dropped_at_the_first_scrolling_frame_and_the_next_game_goes_on_from_the_last_offset()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var material = Background(game).myMaterial!;
        // An offset no scrolling would leave, so the half second on the start panel shows that
        // nothing writes to it there.
        material.TextureOffset = new Vector2(0.25f, 0.7f);
        game.Run(0.5);
        Assert.Equal(new Vector2(0.25f, 0.7f), material.TextureOffset);

        game.StartGame();
        Assert.Equal(0f, material.TextureOffset.Y);
        Assert.True(material.TextureOffset.X > 0.25f);
        PlayfieldDrive.RunHovering(game, 2.0);
        PlayfieldDrive.EndGame(game);
        var stopped = material.TextureOffset;
        game.Run(1.0);
        Assert.Equal(stopped, material.TextureOffset);

        game.Gm.btnStart();
        game.Step();
        var smooth = game.Scene.Time.SmoothDeltaTime;
        Assert.Equal(stopped.X + (Util.fBG_scrollSpeed * (smooth * 0.5f)), material.TextureOffset.X, 5);
        // Two seconds of play must have scrolled at least nine tenths of 2 × 0.5 × speed; the
        // tenth is slack for the smoothed frame time.
        Assert.True(stopped.X > 0.25f + (2.0f * 0.5f * Util.fBG_scrollSpeed * 0.9f));
    }

    /// <summary>
    /// OfType drops the nulls of objects without a Backscroller, and Single insists that the scene
    /// has exactly one.
    /// </summary>
    private static Backscroller Background(Game game) =>
        game.Scene.Objects.Select(o => o.GetComponent<Backscroller>()).OfType<Backscroller>().Single();
}
