/*
 * Places burgers, carrots and rocks in a real scene and follows them from release to pickup or
 * exit. Release goes through the game's own spawning, while Get takes an item from its pool at a
 * chosen point, so that a test can start right beside a line or a player. The vertical speeds are
 * static fields in Util, one for each kind, so turning one item turns its whole kind, and the
 * value outlives a game. Tests that run a game mostly keep the players hovering so that it does
 * not end under them.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Floating items in the real scene: release, drift, the bounce on the shared speeds, spin, pickup and exit.</summary>
public class ItemTests
{
    public enum Kind
    {
        Burger,
        Carrot,
        Rock,
    }

    [Theory]
    [InlineData(Kind.Burger)]
    [InlineData(Kind.Carrot)]
    [InlineData(Kind.Rock)]
    public void Every_release_enters_at_the_right_within_the_band(Kind kind)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var pool = Pool(kind);
        var ys = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Release(game, kind);
            // The items are cleared at the end of each round, so the active one found here is the
            // one just released.
            var item = pool.Last(m => m.ActiveSelf);
            Assert.Equal(14.0f, item.Position.X);
            Assert.Equal(0f, item.Position.Z);
            ys.Add(item.Position.Y);
            ItemManager.instance!.ClearItems();
        }
        Assert.All(ys, y => Assert.InRange(y, -2.0f, 3.0f));
        // The band is 5 units high; 60 heights that cover no more than 3 of them would point to a
        // narrowed range.
        Assert.True(ys.Max() - ys.Min() > 3f, "heights spread over the band");
        // Sixty releases leave the pool at five objects, so cleared items are taken again instead
        // of new ones being added.
        Assert.Equal(5, pool.Count);
    }

    [Theory]
    [InlineData(Kind.Burger)]
    [InlineData(Kind.Carrot)]
    [InlineData(Kind.Rock)]
    public void An_item_drifts_by_its_speeds_times_the_smoothed_frame_time(Kind kind)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        // With all frames 0.02 s long the smoothed time equals the frame time, which makes the
        // expected distance exact.
        StartWithFrames(game, 0.02f);
        var item = Get(kind, new Vector3(4f, 1f, 0f));

        PlayfieldDrive.HoverPlayers(game);
        game.Step(0.02f);

        Assert.Equal(0.02f, game.Scene.Time.SmoothDeltaTime, 6);
        // A speed of 5 over 0.02 s gives 0.1 on each axis. A positive vertical speed moves an item
        // down, so both coordinates shrink.
        Assert.Equal(4f - 0.1f, item.Position.X, 4);
        Assert.Equal(1f - 0.1f, item.Position.Y, 4);
        Assert.Equal(0f, item.Position.Z);
    }

    [Fact]
    public void Items_drift_by_the_smoothed_frame_time_not_the_last_frame_alone()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        StartWithFrames(game, 0.02f);
        var item = Get(Kind.Carrot, new Vector3(4f, 1f, 0f));

        PlayfieldDrive.HoverPlayers(game);
        // One frame five times as long pulls the smoothed time away from the frame time, so the
        // two can be told apart.
        game.Step(0.1f);

        var smooth = game.Scene.Time.SmoothDeltaTime;
        Assert.InRange(smooth, 0.03f, 0.05f);
        // The smoothed time moves the item 0.15 to 0.25 units; the plain frame time would move it
        // 0.5.
        Assert.Equal(4f - (5f * smooth), item.Position.X, 4);
    }

    [Theory]
    [InlineData(Kind.Burger)]
    [InlineData(Kind.Carrot)]
    [InlineData(Kind.Rock)]
    public void Below_the_bottom_line_an_item_turns_in_every_frame_it_is_still_below(Kind kind)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // This height is far enough below the line that one frame's rise does not bring the item
        // back over it.
        var item = Get(kind, new Vector3(4f, -3.0f, 0f));
        var signs = new List<float>();

        for (var i = 0; i < 4; i++)
        {
            PlayfieldDrive.HoverPlayers(game);
            game.Step();
            signs.Add(MathF.Sign(SpeedY(kind)));
            Assert.True(item.Position.Y < Util.yBottom);
            Assert.True(Behaviour(item).bInvert);
        }

        // The speed starts positive, which is down, and is negated in each frame: up, down, up,
        // down. The item therefore gets nowhere and stays below the line.
        Assert.Equal([-1f, 1f, -1f, 1f], signs);
    }

    [Theory]
    [InlineData(Kind.Burger)]
    [InlineData(Kind.Carrot)]
    [InlineData(Kind.Rock)]
    public void Above_the_top_line_an_item_turns_only_once_a_second_has_passed_since_its_own_last_turn(Kind kind)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // Just 0.01 above the line, so the first frame's fall carries the item across and sets its
        // turn time.
        var item = Get(kind, new Vector3(6f, Util.yBottom + 0.01f, 0f));
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        Assert.True(SpeedY(kind) < 0f, "turned up at the bottom line");
        var turnedAt = game.Scene.Time.FrameStartTime;

        // Held just above the top line, moving up, it must not turn back while the second runs.
        while (game.Scene.Time.FrameStartTime < turnedAt + 0.99)
        {
            // Put back before each step, or the upward drift would carry the item out of the view
            // before the second is over.
            item.Position = item.Position with { Y = Util.yTop + 0.2f };
            PlayfieldDrive.HoverPlayers(game);
            game.Step();
            Assert.True(SpeedY(kind) < 0f, $"turned at {game.Scene.Time.FrameStartTime - turnedAt:F3} s");
        }
        // The wait above stops 0.01 s short of the second, so the turn is given up to three frames
        // to come.
        for (var i = 0; i < 3 && SpeedY(kind) < 0f; i++)
        {
            item.Position = item.Position with { Y = Util.yTop + 0.2f };
            game.Step();
        }

        Assert.True(SpeedY(kind) > 0f);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void The_lower_of_two_burgers_passing_the_bottom_line_turns_both()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // Only this burger is near enough to cross the line in the next frame; the other is far
        // above it.
        var lower = Get(Kind.Burger, new Vector3(5f, Util.yBottom + 0.02f, 0f));
        var upper = Get(Kind.Burger, new Vector3(3f, 2f, 0f));
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        Assert.True(Util.fBurgerSpeedY < 0f);
        // The flag belongs to the single item while the speed belongs to the kind: the upper
        // burger is turned without having crossed the line itself.
        Assert.False(Behaviour(upper).bInvert);
        var (l, u) = (lower.Position.Y, upper.Position.Y);

        PlayfieldDrive.HoverPlayers(game);
        game.Step();

        Assert.True(lower.Position.Y > l);
        Assert.True(upper.Position.Y > u);
        // Equal rises show that both burgers read the same speed.
        Assert.Equal(lower.Position.Y - l, upper.Position.Y - u, 5);
        // Carrots and rocks have speeds of their own and keep going down.
        Assert.Equal(5f, Util.fCarrotSpeedY);
        Assert.Equal(5f, Util.fRockSpeedY);
    }

    [Fact]
    public void A_game_that_ends_with_burgers_moving_up_starts_the_next_games_burgers_moving_up()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        Get(Kind.Burger, new Vector3(5f, Util.yBottom + 0.02f, 0f));
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        Assert.Equal(-5f, Util.fBurgerSpeedY);

        PlayfieldDrive.EndGame(game);
        // Ending the game puts the burgers away but leaves the static speed as it was.
        Assert.Equal(-5f, Util.fBurgerSpeedY);
        Assert.All(ItemManager.instance!.listItem1, m => Assert.False(m.ActiveSelf));

        game.StartGame();
        var next = Get(Kind.Burger, new Vector3(5f, 1f, 0f));
        PlayfieldDrive.HoverPlayers(game);
        game.Step();

        // The new burger was never near the bottom line, so its rise can only come from the speed
        // left by the game before.
        Assert.True(next.Position.Y > 1f);
        Assert.Equal(-5f, Util.fBurgerSpeedY);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_game_in_progress_items_neither_move_nor_turn_nor_spin(bool afterAGame)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        if (afterAGame)
        {
            game.StartGame();
            PlayfieldDrive.EndGame(game);
        }
        // Low enough that in a running game it would turn in each frame.
        var low = Get(Kind.Burger, new Vector3(4f, -3.5f, 0f));
        var high = Get(Kind.Carrot, new Vector3(3f, 5f, 0f));
        var rock = Get(Kind.Rock, new Vector3(2f, 1f, 0f));
        var spin = Rock(rock).z;

        // Longer than the one second that holds back a turn at the top line, so that delay cannot
        // be what keeps the items from turning.
        game.Run(1.5);

        Assert.Equal(new Vector3(4f, -3.5f, 0f), low.Position);
        Assert.Equal(new Vector3(3f, 5f, 0f), high.Position);
        Assert.Equal(new Vector3(2f, 1f, 0f), rock.Position);
        Assert.Equal((5f, 5f, 5f), (Util.fBurgerSpeedY, Util.fCarrotSpeedY, Util.fRockSpeedY));
        Assert.Equal(spin, Rock(rock).z);
        Assert.Equal(Vector3.Zero, rock.LocalEulerAngles);
        Assert.All(new[] { low, high, rock }, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void The_rock_spins_100_degrees_per_second_of_plain_frame_time_about_z_only()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        var rock = Get(Kind.Rock, new Vector3(5f, 1f, 0f));
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        var z0 = Rock(rock).z;
        Assert.Equal(100f * Game.Frame, z0, 3);

        PlayfieldDrive.HoverPlayers(game);
        game.Step(0.1f);
        // 100 degrees a second over 0.1 s gives 10. The next frame of 0.25 s adds 25, which makes
        // 35; smoothed time would give other angles for such uneven frames.
        Assert.Equal(z0 + 10f, Rock(rock).z, 3);
        PlayfieldDrive.HoverPlayers(game);
        game.Step(0.25f);
        Assert.Equal(z0 + 35f, Rock(rock).z, 3);
        Assert.Equal(new Vector3(0f, 0f, Rock(rock).z), rock.LocalEulerAngles);
    }

    [Fact]
    public void A_rock_taken_by_player_2_disappears_with_the_coin()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        PlayfieldDrive.HoverPlayers(game);
        // The log already holds sounds from the start of the game; its length here lets the check
        // skip them.
        var events = game.Host.Audio.Events.Count;
        // Released on top of the player, so the two overlap in the very next step.
        var rock = ItemManager.instance!.GetItemRock(game.P1.Position);

        game.Step();

        Assert.False(rock.ActiveSelf);
        var sounds = game.Host.Audio.Events.Skip(events).Where(e => e.Source == "SoundManager").ToList();
        Assert.Contains(sounds, e => e is { Kind: Platform.Headless.AudioEventKind.PlayOneShot, Clip: "coin" });
    }

    [Fact]
    public void A_burger_taken_by_player_0_disappears_and_only_the_score_sounds()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        PlayfieldDrive.HoverPlayers(game);
        var events = game.Host.Audio.Events.Count;
        var burger = ItemManager.instance!.GetItemBurger(game.P0.Position);

        game.Step();

        Assert.False(burger.ActiveSelf);
        Assert.Equal(1, game.Gm.iScore);
        // Stop events are left out since they make no sound. The comparison is with the whole
        // list, so any sound besides the score's fails the test.
        var played = game.Host.Audio.Events.Skip(events).Where(e => e.Kind != Platform.Headless.AudioEventKind.Stop).Select(e => e.Clip).ToList();
        Assert.Equal(["dingdong"], played);
    }

    [Theory]
    [InlineData(Kind.Burger)]
    [InlineData(Kind.Carrot)]
    [InlineData(Kind.Rock)]
    public void An_item_whose_picture_leaves_the_view_is_put_back_untouched(Kind kind)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var item = Get(kind, new Vector3(2f, 1f, 0f));
        // One frame inside the view comes first, because an item is put back for leaving only
        // after it has been seen.
        game.Step();
        Assert.True(item.ActiveSelf);

        item.Position = new Vector3(-30f, 1f, 0f);
        game.Step();

        Assert.False(item.ActiveSelf);
        // The pool hands out the very same object again, which shows that it was returned and not
        // merely hidden.
        Assert.Same(item, Get(kind, new Vector3(0f, 0f, 0f)));
    }

    [Fact]
    public void An_item_entering_from_beyond_the_right_edge_is_not_put_back_before_it_was_seen()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.Gm.CreateItem_Burger();
        var burger = ItemManager.instance!.listItem1[0];

        PlayfieldDrive.RunHovering(game, 1.0);

        Assert.True(burger.ActiveSelf);
        // The burger enters at 14 and drifts left at 5 units a second, so after one second it is
        // near 9.
        Assert.InRange(burger.Position.X, 8.5f, 9.5f);
    }

    /// <summary>Starts a game with every frame, before it too, of one length, so the smoothed time settles on it.</summary>
    private static void StartWithFrames(Game game, float frame)
    {
        // Three seconds of equal frames before the start let the smoothed time forget the frames
        // that came earlier.
        game.Run(3.0, frame);
        game.Gm.btnStart();
        PlayfieldDrive.RunHovering(game, 0.32, frame);
        PlayfieldDrive.RunHovering(game, 1.0, frame);
    }

    /// <summary>
    /// Returns the manager's own list, not a copy, so a test that keeps it sees later releases and
    /// clears.
    /// </summary>
    private static List<SceneObject> Pool(Kind kind) => kind switch
    {
        Kind.Burger => ItemManager.instance!.listItem1,
        Kind.Carrot => ItemManager.instance!.listItem2,
        _ => ItemManager.instance!.listItem3,
    };

    /// <summary>
    /// The game chooses the position here: x is 14 and the height is random. Use Get when a test
    /// needs a known place.
    /// </summary>
    private static void Release(Game game, Kind kind)
    {
        switch (kind)
        {
            case Kind.Burger:
                game.Gm.CreateItem_Burger();
                break;
            case Kind.Carrot:
                game.Gm.CreateItem_Carrot();
                break;
            default:
                game.Gm.CreateItem_Rock();
                break;
        }
    }

    private static SceneObject Get(Kind kind, Vector3 at) => kind switch
    {
        Kind.Burger => ItemManager.instance!.GetItemBurger(at),
        Kind.Carrot => ItemManager.instance!.GetItemVegetable(at),
        _ => ItemManager.instance!.GetItemRock(at),
    };

    /// <summary>
    /// Reads the speed shared by the kind; a negative value means moving up.
    /// </summary>
    private static float SpeedY(Kind kind) => kind switch
    {
        Kind.Burger => Util.fBurgerSpeedY,
        Kind.Carrot => Util.fCarrotSpeedY,
        _ => Util.fRockSpeedY,
    };

    private static FloatingItem Behaviour(SceneObject item) => item.GetComponent<FloatingItem>()!;

    private static item_rock Rock(SceneObject rock) => rock.GetComponent<item_rock>()!;
}
