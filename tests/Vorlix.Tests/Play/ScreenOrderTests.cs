/*
 * Checks what covers what by widget order and box geometry instead of by pixels: a later place in
 * Ui.Widgets means drawn on top, and canvas boxes are tested for overlap. Open builds a game in
 * the wanted orientation, and OnCanvas turns a flyer's world bounds into a box comparable with the
 * widgets' own. The last two tests play to a game's end and look at the colours of the results and
 * at the new best cue.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>What draws over what, and what a game's end shows beside the game's own texts.</summary>
public class ScreenOrderTests
{
    public static TheoryData<bool> Orientations() => [false, true];

    /// <summary>
    /// The game is entered only while the toggle is set, and a frame runs before anyone reads the
    /// layout. The caller owns the returned game: it must dispose it and enter it again.
    /// </summary>
    private static Game Open(bool landscape)
    {
        var game = new Game();
        using (game.Enter())
        {
            game.Gm.Toggle_direction.IsOn = landscape;
        }
        game.Step();
        return game;
    }

    /// <summary>
    /// The walk starts at the object itself, so a root counts as within itself.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one from 0 to
    /// 10 and one from 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>A flyer's sprite on the canvas.</summary>
    private static UiBox OnCanvas(Game game, SceneObject player)
    {
        var camera = game.Scene.MainCamera!;
        var (min, max) = player.GetComponent<SpriteRenderer>()!.GetBounds();
        // World Y grows upwards and canvas Y downwards, so the top left corner pairs the smallest
        // X with the largest Y; other pairings would give a negative width or height.
        var a = camera.WorldToCanvas(new Vector2(min.X, max.Y));
        var b = camera.WorldToCanvas(new Vector2(max.X, min.Y));
        return new UiBox(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_result_labels_and_the_new_best_cue_draw_over_the_start_panel(bool landscape)
    {
        using var game = Open(landscape);
        using var inGame = game.Enter();
        var widgets = game.Scene.Ui.Widgets.ToList();
        var panel = game.Gm.pnlStart;
        foreach (var name in new[] { "txtGameOver1", "txtGameOver2", "txtNewBest" })
        {
            // A missing label gives -1 and cannot pass: either the lookup by that index throws or
            // the order check fails.
            var at = widgets.FindIndex(w => w.Owner.Name == name);
            // The panel itself and every widget of it that lies under the label (buttons added later sit lower on the panel).
            var lastUnder = widgets.FindLastIndex(w => Within(w.Owner, panel) && (w.Owner == panel || Overlap(w.Rect.Box, widgets[at].Rect.Box)));
            // Without the first condition a panel that is not in the list would give -1, and any
            // label found would pass.
            Assert.True(lastUnder >= 0 && at > lastUnder, $"{name} should draw after (over) the start panel");
        }
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void No_button_or_panel_lies_over_a_flyer_high_or_resting_on_the_ground(bool landscape)
    {
        using var game = Open(landscape);
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        void Check(string when)
        {
            foreach (var player in new[] { game.P0, game.P1 })
            {
                var flyer = OnCanvas(game, player);
                // The type pattern binds tighter than the &&, so IsShown applies to all four
                // types; widgets of types not listed are not checked.
                foreach (var w in game.Scene.Ui.Widgets.Where(w => w.IsShown && w is Button or Panel or UiImage or Toggle))
                {
                    Assert.False(Overlap(flyer, w.Rect.Box), $"{when}: {w.Owner.Name} at {w.Rect.Box} lies over {player.Name} at {flyer}");
                }
            }
        }

        Check("at the start");
        // Both sink to the ground and rest there, the lowest a flyer can be.
        game.Run(2.5);
        Assert.True(game.Gm.isGameStart, "resting on the ground ends nothing");
        // Shows that the flyer really came down: its position must be within one unit of the
        // ground's upper edge before the second check counts.
        var groundTop = game.Scene.Objects.Single(o => o.Name == "Ground").GetComponent<SpriteRenderer>()!.GetBounds().Max.Y;
        Assert.InRange(game.P0.Position.Y, groundTop - 1f, groundTop + 1f);
        Check("on the ground");
    }

    [Fact]
    public void The_results_are_shown_outlined_in_the_HUD_palette_while_the_game_keeps_its_colours()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        // Player 1 is the one thrown out, so txtGameOver1 holds the win and txtGameOver2 the loss.
        game.P1.Position = new Vector3(-0.5f, 40f, 0f);
        game.Host.RunUntil(() => !game.Gm.isGameStart, 1);
        var (win, lose) = (game.Gm.txtGameOver1, game.Gm.txtGameOver2);
        // Color keeps what the game set, red and black, while ShownColor below must match the
        // colours of the HUD's own texts.
        Assert.Equal((Color.Red, Color.Black), (win.Color, lose.Color));
        Assert.True(win.Outline && lose.Outline);
        Assert.Equal(game.Gm.scoreText.Color, lose.ShownColor);
        Assert.Equal(game.Gm.txtGameOver.Color, win.ShownColor);
    }

    [Fact]
    public void NEW_BEST_shows_after_a_game_that_beat_the_best_score_until_the_next_start_and_not_otherwise()
    {
        var settings = new MemorySettings();
        settings.SetInt("iTopScore", 5);
        using var game = new Game(settings);
        using var inGame = game.Enter();
        var cue = game.Scene.Ui.Widgets.OfType<Label>().Single(l => l.Owner.Name == "txtNewBest");
        Assert.Equal("NEW BEST", cue.Text);

        // Sets the score directly, ends the game by lifting player 0 out, and waits until the
        // panel is back and the game has stopped. The extra step gives the cue a frame to follow.
        void PlayTo(int score)
        {
            game.StartGame();
            game.Gm.iScore = score;
            game.P0.Position = game.P0.Position with { Y = 40f };
            Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 3));
            game.Step();
        }

        // The order matters: 4 against the stored 5 leaves the best alone, 9 raises it, and the
        // last game's 0 is then measured against 9.
        PlayTo(4);
        Assert.False(cue.IsShown, "4 does not beat 5");
        PlayTo(9);
        Assert.True(cue.IsShown, "9 beats 5");
        Assert.Equal(9, settings.GetInt("iTopScore"));
        game.Gm.btnStart();
        game.Step();
        Assert.False(cue.IsShown, "the next game hides it");
        game.Run(0.4);
        game.P0.Position = game.P0.Position with { Y = 40f };
        game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 3);
        game.Step();
        // The cue was shown two games' ends ago, so this also catches one that was only hidden for
        // the play and came back with the panel.
        Assert.False(cue.IsShown, "a game scoring 0 after it beats nothing");
    }
}
