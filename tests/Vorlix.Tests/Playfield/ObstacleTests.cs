/*
 * Drives obstacles through a full Game scene and checks how they move, what their gap scores and
 * what the left edge does to them. A test creates a Game, enters it, takes an obstacle from the
 * static SpawnManager.instance, and advances frames with Step, Run or the PlayfieldDrive helpers
 * before it reads positions and the scores in Gm. Obstacles move only while a game is running, so
 * the tests about movement call StartGame first, while the two that need the gap to stay beside a
 * probe leave it out. Watch is a small component that records what a disable does to the object it
 * sits on.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Obstacles in the real scene: movement by frame time, the scoring gap and the left edge.</summary>
public class ObstacleTests
{
    [Theory]
    [InlineData(3.7f, 0.1f, 0.37f)]
    [InlineData(4.81f, 0.05f, 0.2405f)]
    [InlineData(7.7f, 0.25f, 1.925f)]
    public void An_obstacle_moves_left_by_the_plain_frame_time_at_the_current_speed(float speed, float frame, float expectedLeft)
    {
        // The distance is speed times frame length, for example 4.81 * 0.05 = 0.2405 units to the
        // left. The speed is set only after StartGame, where it is checked to be 3.7, and the
        // position is read just before the one measured step.
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Assert.Equal(3.7f, Util.fPipe_MoveSpeed);
        var obstacle = SpawnManager.instance!.GetEnemy1();
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        Util.fPipe_MoveSpeed = speed;
        var before = obstacle.Position;

        // Frames of another length first would pull the smoothed time away from this frame's.
        PlayfieldDrive.HoverPlayers(game);
        game.Step(frame);

        // Guards the check below: if the smoothed time equalled the frame length, an obstacle
        // moved by either one would land in the same place and the test could not tell them apart.
        Assert.NotEqual(frame, game.Scene.Time.SmoothDeltaTime);
        // X is compared to four decimals because the subtraction rounds in float. Y and Z must be
        // exactly unchanged.
        Assert.Equal(before.X - expectedLeft, obstacle.Position.X, 4);
        Assert.Equal(before.Y, obstacle.Position.Y);
        Assert.Equal(before.Z, obstacle.Position.Z);
    }

    [Fact]
    public void Obstacles_stand_still_before_a_game_and_stop_in_the_frame_the_game_ends()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var s = SpawnManager.instance!;
        // An obstacle can be taken from the pool before a game starts. It is active then, so only
        // the missing game keeps it in place for the next second.
        var waiting = s.GetEnemy2();
        var at = waiting.Position;
        game.Run(1.0);
        Assert.Equal(at, waiting.Position);

        game.StartGame();
        var moving = s.GetEnemy1();
        PlayfieldDrive.RunHovering(game, 0.2);
        // Obstacles enter at x = 11, and 0.2 s at the starting speed of 3.7 is about 0.74 units,
        // so this one should be near 10.26. The check proves it was moving before the loss.
        Assert.True(moving.Position.X < 11f);

        PlayfieldDrive.LosePlayer0(game);
        // Read straight after the loss, so one more frame of movement would already fail the
        // comparison below.
        var stopped = moving.Position;
        game.Run(0.3);

        Assert.True(moving.ActiveSelf, "the game-over clear comes later");
        Assert.Equal(stopped, moving.Position);
        // The clear falls between 0.3 s and 1.3 s after the position was read. It deactivates the
        // obstacle without moving it, which is why the position can still be compared.
        game.Run(1.0);
        Assert.False(moving.ActiveSelf);
        Assert.Equal(stopped, moving.Position);
    }

    [Theory]
    [InlineData("Player", 1, 0)]
    [InlineData("Player2", 0, 1)]
    [InlineData("item_burger", 0, 0)]
    [InlineData("item_rock", 0, 0)]
    [InlineData("Enemy", 0, 0)]
    [InlineData("Ground", 0, 0)]
    public void Entering_a_scoring_gap_scores_for_the_tag_that_entered(string tag, int score, int score2)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        // No game is started, so the obstacle stays where it is put and the gap remains around the
        // probe during the run.
        var obstacle = SpawnManager.instance!.GetEnemy1();
        obstacle.Position = new Vector3(3f, -1f, 0f);
        // Taken before the probe appears, so that only sounds played by the entry are counted.
        var dingdongs = Count(game, "dingdong");

        PlayfieldDrive.Probe(game, tag, obstacle.Position + new Vector3(0f, Layout.GapCentreAboveOriginUnits, 0f));
        game.Run(0.1);

        Assert.Equal(score, game.Gm.iScore);
        Assert.Equal(score2, game.Gm.iScore2);
        // One sound goes with one point, so the two expected scores add up to the expected plays:
        // 1 + 0 for Player, 0 + 0 for an item.
        Assert.Equal(score + score2, Count(game, "dingdong") - dingdongs);
    }

    [Fact]
    public void Every_entry_into_the_gap_scores_again()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var obstacle = SpawnManager.instance!.GetEnemy1();
        obstacle.Position = new Vector3(3f, -1f, 0f);
        var gap = obstacle.Position + new Vector3(0f, Layout.GapCentreAboveOriginUnits, 0f);
        var probe = PlayfieldDrive.Probe(game, "Player2", gap);
        game.Run(0.1);

        // The probe already scored once where it was created. Each round moves it 3 units out,
        // runs long enough for physics to see it leave, and puts it back, so 1 + 2 entries make 3
        // points.
        for (var i = 0; i < 2; i++)
        {
            probe.Position = gap + new Vector3(3f, 0f, 0f);
            game.Run(0.1);
            probe.Position = gap;
            game.Run(0.1);
        }

        Assert.Equal(3, game.Gm.iScore2);
        Assert.Equal(0, game.Gm.iScore);
    }

    [Fact]
    public void A_floating_item_passing_through_the_gap_changes_no_score()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var obstacle = SpawnManager.instance!.GetEnemy1();
        obstacle.Position = new Vector3(4f, -1f, 0f);
        // Both items start at the height of the gap's centre, to its right by 1 and 1.5 units, so
        // they are level with the opening and not with a column.
        ItemManager.instance!.GetItemBurger(obstacle.Position + new Vector3(1f, Layout.GapCentreAboveOriginUnits, 0f));
        ItemManager.instance.GetItemVegetable(obstacle.Position + new Vector3(1.5f, Layout.GapCentreAboveOriginUnits, 0f));

        PlayfieldDrive.RunHovering(game, 0.6);

        Assert.Equal(0, game.Gm.iScore);
        Assert.Equal(0, game.Gm.iScore2);
    }

    [Fact]
    public void An_obstacle_meeting_the_left_edge_stays_active_whole_and_keeps_going_left()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var obstacle = SpawnManager.instance!.GetEnemy1();
        obstacle.Position = new Vector3(Layout.BlockBackX + 2f, -1f, 0f);
        // The children are watched together with the obstacle, since the edge could switch off a
        // single part while the parent stays active.
        var parts = new List<SceneObject> { obstacle };
        parts.AddRange(obstacle.Children);
        var lastX = obstacle.Position.X;

        // Runs from 2 units right of the edge to 2 units left of it. The check that X shrinks in
        // each frame also ends the test if the obstacle gets stuck, where the loop would otherwise
        // never finish.
        while (obstacle.Position.X > Layout.BlockBackX - 2f)
        {
            PlayfieldDrive.RunHovering(game, Game.Frame);
            Assert.All(parts, p => Assert.True(p.ActiveInHierarchy, p.Name));
            Assert.True(obstacle.Position.X < lastX);
            lastX = obstacle.Position.X;
        }
        Assert.Contains(game.ActiveObstacles(), o => o == obstacle);
        // The pool still has its one member, so nothing was added to it during the crossing.
        Assert.Single(SpawnManager.instance.enemies1);
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("Player", false)]
    [InlineData("Player2", false)]
    [InlineData("item_burger", false)]
    [InlineData("item_carrot", false)]
    [InlineData("item_rock", false)]
    [InlineData("ScoreBlock", false)]
    [InlineData("Ground", false)]
    public void The_left_edge_flickers_only_what_is_tagged_Enemy(string tag, bool flickers)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var probe = PlayfieldDrive.Probe(game, tag, new Vector3(Layout.BlockBackX, 0f, 0f));
        var watch = probe.AddComponent<Watch>();
        game.Run(0.1);

        // The probe ends up active for all tags, so its final state cannot show a flicker. The
        // counters in Watch can, because they keep what happened in between.
        Assert.True(probe.ActiveSelf);
        Assert.Equal(flickers, watch.Disabled > 0);
        // An undisturbed routine reaches at least 6 frames in the 0.1 s run. One that a disable
        // cut short stays below that.
        Assert.Equal(flickers, watch.Frames < 6);
    }

    /// <summary>Counts what the left edge's flicker would show: a disable, and a routine cut short.</summary>
    private sealed class Watch : Behaviour
    {
        public int Disabled { get; private set; }

        public int Frames { get; private set; }

        /// <summary>
        /// The routine is started nowhere else, so after a disable has ended it Frames keeps the
        /// value it had reached.
        /// </summary>
        protected override void OnCreated() => StartRoutine(Count());

        protected override void OnDisabled() => Disabled++;

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Frames++;
            }
        }
    }

    [Fact]
    public void Three_releases_of_the_first_kind_keep_three_members_out_until_the_game_over_clear()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var pool = SpawnManager.instance!.enemies1;

        // Releases come every 3.6 s of game time; items come at 11 s and are harmless here.
        PlayfieldDrive.RunHovering(game, 11.2);

        // Releases at 3.6, 7.2 and 10.8 s fall inside the 11.2 s run and the fourth, at 14.4 s,
        // does not.
        Assert.Equal(3, pool.Count);
        Assert.All(pool, m => Assert.True(m.ActiveSelf));
        Assert.Equal(3, game.ActiveObstacles().Count());
        // New members are appended, so list order is release order and the oldest obstacle has
        // travelled furthest left.
        Assert.True(pool[0].Position.X < pool[1].Position.X && pool[1].Position.X < pool[2].Position.X);

        PlayfieldDrive.EndGame(game);

        // The clear deactivates the members and leaves them in the list for reuse.
        Assert.Equal(3, pool.Count);
        Assert.Empty(game.ActiveObstacles());
    }

    private static int Count(Game game, string clip) => game.Host.Audio.Played.Count(c => c == clip);
}
