/*
 * Follows a one-player game from the button press through its schedule of obstacles, items and
 * levels to the cleanup after its end. The long test advances frame by frame through a local
 * function that holds the player in place and notes new arrivals, then compares their times with
 * the expected schedule. Tests end a game by lifting player 0 far above the view, and the start
 * panel's return marks the end of the closing show.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>A one-player game from the start button to the teardown.</summary>
public class OnePlayerGameTests
{
    [Fact]
    public void The_start_places_player_0_alone_and_resets_the_labels()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        // A leftover score, so that the zero on the label later proves a reset.
        game.Gm.iScore = 9;
        game.Gm.btnStart();
        Assert.Equal("L: 0", game.Gm.txtLevel.Text);
        Assert.Equal("L: 0", game.Gm.txtLevel2.Text);
        Assert.Equal("0", game.Gm.txtTime.Text);
        // The press resets the labels at once, but the panel goes only during the following 0.3 s.
        Assert.True(game.Gm.pnlStart.ActiveSelf);

        game.Run(0.3);
        Assert.False(game.Gm.pnlStart.ActiveSelf);
        Assert.True(game.P0.ActiveSelf);
        Assert.False(game.P1.ActiveSelf);
        Assert.False(Util.bDual_PLay);
        Assert.False(game.Gm.pnlScore2.ActiveSelf);
        Assert.False(game.Gm.btnPlayer0.IsShown);
        Assert.False(game.Gm.btnPlayer1.IsShown);
        Assert.Equal("Score : 0", game.Gm.scoreText.Text);
        Assert.Equal("Score : 0", game.Gm.scoreText2.Text);
        Assert.Equal(new Vector3(0.5f), game.P0.LocalScale);
        Assert.True(game.Gm.isPlayer_Alive);
        // Placed at its start, then kicked upwards.
        Assert.InRange(game.P0.Position.X, -2.01f, -1.99f);
        Assert.InRange(game.P0.Position.Y, 5.759f, 6.1f);
        Assert.True(game.P0.GetComponent<Body2D>()!.Velocity.Y > 0f);
    }

    [Fact]
    public void A_game_runs_its_schedule_and_ends_when_player_0_leaves_the_view()
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        game.StartGame();
        var clock = game.Gm.sw;
        var releases = new List<(double Second, string Kind)>();
        var items = new List<(double Second, string Kind)>();
        var known = new HashSet<SceneObject>();

        // Advances one frame with the player hovering at x -2 and records what was released in it.
        void Frame()
        {
            Game.Hover(game.P0);
            game.P0.Position = game.P0.Position with { X = -2f };
            game.Step();
            // The position test comes before Add, so an object is noted only close to its release
            // point and only once.
            foreach (var o in game.ActiveObstacles().Where(o => o.Position.X > 10.9f && known.Add(o)))
            {
                releases.Add((game.Host.Now, o.Name));
            }
            foreach (var o in ItemPools().Where(o => o.ActiveSelf && o.Position.X > 13.9f && known.Add(o)))
            {
                items.Add((clock.ElapsedMilliseconds / 1000.0, o.Name));
            }
            // Pooled objects come round again; forgetting the inactive ones lets a later release
            // of the same object count as new.
            known.RemoveWhere(o => !o.ActiveSelf);
        }

        while (clock.ElapsedMilliseconds < 33_000)
        {
            Frame();
            if (clock.ElapsedMilliseconds is > 29_000 and < 29_900)
            {
                Assert.Equal("L: 0", game.Gm.txtLevel.Text);
            }
        }

        // An obstacle every 3.6 s (plus up to a frame) from the button press, which came 0.32 s before the loop.
        var pressedAt = game.Host.Now - (clock.ElapsedMilliseconds / 1000.0) - 0.3;
        var gaps = releases.Select(r => r.Second - pressedAt).ToList();
        // Nine releases fit, as 9 * 3.6 = 32.4 s and the tenth would come at 36 s.
        Assert.Equal(9, gaps.Count);
        for (var i = 0; i < gaps.Count; i++)
        {
            Assert.InRange(gaps[i], (i + 1) * 3.6, (i + 1) * (3.6 + Game.Frame) + 0.02);
        }
        // The eighth release comes at about 28.8 s, before the level rises at second 30; the
        // ninth, at about 32.4 s, is the first of the next kind.
        Assert.All(releases.Where(r => r.Second - pressedAt < 30.2), r => Assert.Equal("Obstacle1", r.Kind));
        Assert.Equal("Obstacle2", releases[^1].Kind);
        Assert.Equal("L: 1", game.Gm.txtLevel.Text);
        Assert.Equal("L: 1", game.Gm.txtLevel2.Text);
        // The counters already hold the level to be announced next, one above the label.
        Assert.Equal((2, 2), (game.Gm.iLevel, game.Gm.iLevel2));
        Assert.Equal(4.81f, Util.fPipe_MoveSpeed, 3);
        // Times are cut to whole seconds, so small delays from the frame length do not matter.
        Assert.Equal(
            ["item_burger@11", "item_carrot@15", "item_rock@19", "item_burger@22", "item_carrot@30", "item_burger@33"],
            items.Select(i => $"{i.Kind}@{Math.Floor(i.Second)}"));

        game.Gm.iScore = 42;
        // Height 30 is far outside the view, which ends the game within the two steps below.
        game.P0.Position = new Vector3(-2f, 30f, 0f);
        game.Step();
        game.Step();
        Assert.False(game.Gm.isGameStart);
        Assert.False(game.Gm.isPlayer_Alive);
        var endedAt = game.Host.Now;

        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2);
        Assert.InRange(game.Host.Now - endedAt, 0.65, 0.75);
        Assert.False(game.P0.ActiveSelf);
        Assert.Empty(game.ActiveObstacles());
        Assert.DoesNotContain(ItemPools(), o => o.ActiveSelf);
        // The settings started empty, so 42 is a new best and must be both stored and shown.
        Assert.Equal(42, settings.GetInt("iTopScore"));
        Assert.Equal("BestScore: 42", game.Gm.scoreBest.Text);
        game.Step();
        Assert.Equal("0", game.Gm.txtTime.Text);
        Assert.False(game.Gm.sw.IsRunning);
    }

    [Fact]
    public void The_game_over_text_blinks_three_times_before_the_teardown()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.P0.Position = new Vector3(-2f, 30f, 0f);
        var shows = 0;
        var wasShown = false;
        game.Host.RunUntil(() =>
        {
            var shown = game.Gm.txtGameOver.IsShown;
            // Counts changes from hidden to shown, not frames, so a blink lasting several frames
            // adds one.
            if (shown && !wasShown)
            {
                shows++;
            }
            wasShown = shown;
            return game.Gm.pnlStart.ActiveSelf;
        }, 2);
        Assert.Equal(3, shows);
        Assert.False(game.Gm.txtGameOver.IsShown);
    }

    /// <summary>
    /// The three item pools as one sequence, including inactive members, so callers filter by
    /// ActiveSelf.
    /// </summary>
    private static IEnumerable<SceneObject> ItemPools()
    {
        var m = ItemManager.instance!;
        return m.listItem1.Concat(m.listItem2).Concat(m.listItem3);
    }
}
