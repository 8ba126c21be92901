/*
 * Compares what the camera and the canvas show with the numbers the game places things at, in both
 * directions and with one or two players. Tests that need another direction set the toggles and
 * let a frame pass before they read the view. World checks use sprite bounds against the camera's
 * bounds, while panel and band checks use boxes in canvas units. Open prepares a game for the
 * tests that vary the options, and Bounds reads a flyer's edges.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The views make sense of the game's numbers, in portrait and in landscape.</summary>
public class GeometryTests
{
    public static TheoryData<bool> Orientations() => [false, true];

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_view_shows_the_starts_the_item_band_and_every_gap_and_things_enter_from_the_right(bool landscape)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        if (landscape)
        {
            game.Gm.Toggle_direction.IsOn = true;
            // The view is read after a frame has run with the new direction.
            game.Step();
        }
        var (min, max) = game.Scene.MainCamera!.ViewBounds;
        // Half the flyer's drawn size, at its scale for the direction: 0.7 in landscape, 0.5 in
        // portrait.
        var playerHalf = Layout.PlayerSpriteUnits * (landscape ? 0.7f : 0.5f) / 2f;
        foreach (var start in new[] { new Vector2(-2.0f, 5.759f), new Vector2(-0.5f, 2.759f) })
        {
            Assert.InRange(start.X - playerHalf, min.X, max.X);
            Assert.InRange(start.Y + playerHalf, min.Y, max.Y);
        }
        Assert.InRange(Util.yBottom, min.Y, max.Y);
        Assert.InRange(Util.yTop, min.Y, max.Y);

        // Each pair holds the two ends of a height range for an obstacle's origin. The gap's
        // centre lies a fixed distance above that origin, so both ends are shifted before the
        // comparison.
        foreach (var (first, second) in new[] { (1.36f, -5.5f), (1.94f, -5.7f), (1.97f, -5.75f), (1.66f, -5.57f) })
        {
            Assert.InRange(second + Layout.GapCentreAboveOriginUnits, min.Y, max.Y);
            Assert.InRange(first + Layout.GapCentreAboveOriginUnits, min.Y, max.Y);
        }

        // An obstacle shows its leading edge as soon as it is released, the rest still beyond the edge.
        var obstacle = SpawnManager.instance!.GetEnemy1();
        // OfType also drops the nulls that children without a renderer give.
        var columns = obstacle.Children.Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
        Assert.All(columns, c =>
        {
            var (cMin, cMax) = c.GetBounds();
            Assert.True(cMin.X < max.X && cMax.X > max.X, "an obstacle enters across the right edge");
        });
        // The ground, drawn over the columns, hides their lower ends down past the bottom of the view.
        var ground = game.Scene.Objects.Single(o => o.Name == "Ground").GetComponent<SpriteRenderer>()!;
        var soil = game.Scene.Objects.Single(o => o.Name == "Soil").GetComponent<SpriteRenderer>()!;
        // A higher sorting order is drawn later and so on top; one column stands for the others
        // here.
        Assert.True(ground.SortingOrder > columns[0].SortingOrder && soil.SortingOrder > columns[0].SortingOrder);
        Assert.True(soil.GetBounds().Min.Y < min.Y && soil.GetBounds().Max.Y >= ground.GetBounds().Min.Y - 0.01f, "the soil fills the view below the ground strip");
        // Each kind at both ends of its own height range.
        foreach (var (kind, first, second) in new[] { (1, 1.36f, -5.5f), (2, 1.94f, -5.7f), (3, 1.97f, -5.75f), (4, 1.66f, -5.57f), (5, 1.66f, -5.57f), (6, 1.66f, -5.57f) })
        {
            // The six getters differ only in their number, so they are called by name. Renaming
            // one breaks this at run time, not when compiling.
            var pipe = typeof(SpawnManager).GetMethod($"GetEnemy{kind}")!.Invoke(SpawnManager.instance, null) as SceneObject;
            foreach (var y in new[] { first, second })
            {
                pipe!.Position = new Vector3(11f, y, 0f);
                // Collected for each height, with the bounds read after the move. The highest and
                // lowest edges of all parts together stand for the upper and lower column.
                var parts = pipe.Children.Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
                Assert.True(parts.Max(c => c.GetBounds().Max.Y) > max.Y, $"kind {kind}: the upper column reaches past the top");
                Assert.True(parts.Min(c => c.GetBounds().Min.Y) < ground.GetBounds().Max.Y, $"kind {kind}: the lower column goes into the ground");
            }
        }

        // The background repeats sideways at its own proportions instead of stretching.
        var background = game.Scene.Objects.Single(o => o.Name == "Background").GetComponent<SpriteRenderer>()!;
        // Width divided by the tiling gives the width of one picture, and dividing by the height
        // gives its aspect. A sprite 20 wide and 10 high with a tiling of 2 shows pictures 10
        // wide, an aspect of 1.
        var shown = background.Size.X / background.ActiveMaterial.Tiling.X / background.Size.Y;
        Assert.Equal(landscape ? Layout.WideBackgroundPictureAspect : Layout.BackgroundPictureAspect, shown, 3);

        var burger = ItemManager.instance!.GetItemBurger(new Vector3(14f, 0f, 0f));
        // Unlike an obstacle, an item released at x 14 must start wholly outside the view.
        Assert.True(burger.GetComponent<SpriteRenderer>()!.GetBounds().Min.X > max.X);
    }

    /// <summary>Portrait as it opens (small flyers), portrait once an option was switched (the large ones), landscape.</summary>
    public static TheoryData<bool, bool> Views() => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    /// <summary>
    /// Returns a game with both options set and one frame run. The entered scope closes before the
    /// return, so the caller has to enter the game again, and it also owns the game and must
    /// dispose it.
    /// </summary>
    private static Game Open(bool landscape, bool dual)
    {
        var game = new Game();
        using (game.Enter())
        {
            game.Gm.Toggle_direction.IsOn = landscape;
            game.Gm.Toggle_DualPlay.IsOn = dual;
        }
        game.Step();
        return game;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject player) => player.GetComponent<SpriteRenderer>()!.GetBounds();

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_flyer_starts_with_room_behind_it_and_a_quarter_of_the_view_above_it_and_one_jump_stays_in_view(bool landscape, bool dual)
    {
        using var game = Open(landscape, dual);
        using var inGame = game.Enter();
        game.StartGame(dual);
        var (min, max) = game.Scene.MainCamera!.ViewBounds;
        var height = max.Y - min.Y;
        // Player 1 is measured only in a two-player game.
        foreach (var player in dual ? new[] { game.P0, game.P1 } : [game.P0])
        {
            var (pMin, pMax) = Bounds(player);
            var width = pMax.X - pMin.X;
            // A flyer 1 unit wide therefore needs at least 2 units between its back and the view's
            // left edge.
            Assert.True(pMin.X - min.X >= 2 * width, $"{player.Name}: {pMin.X - min.X:F2} units behind it, its width is {width:F2}");
            Assert.True(max.Y - pMax.Y >= height / 4, $"{player.Name}: {max.Y - pMax.Y:F2} of {height:F2} units above it");
        }

        // The start kick, then a jump at its top: the highest a first jump can take player 0.
        var top = float.MinValue;
        var jumped = false;
        for (var t = 0; t < 90; t++)
        {
            // Player 1 is held in place, so the flight that matters here is player 0's.
            Game.Hover(game.P1, 0f);
            // A vertical speed of zero or less means the start kick is used up. Jumping at that
            // point adds the jump's rise to the greatest height the kick reached.
            if (!jumped && game.P0.GetComponent<Body2D>()!.Velocity.Y <= 0f)
            {
                jumped = true;
                game.Gm.btnPlayer0_Jump();
            }
            game.Step();
            top = MathF.Max(top, Bounds(game.P0).Max.Y);
        }
        // Without this check the height below could pass for a run in which no jump was made or
        // the game had already ended.
        Assert.True(jumped && game.Gm.isGameStart, "the jump was made and the game goes on");
        Assert.True(top < max.Y, $"one jump from the start reaches {top:F2}, the view's top is {max.Y:F2}");
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_start_panel_covers_none_of_the_HUD_and_the_sky_shows_no_repeat(bool landscape, bool dual)
    {
        using var game = Open(landscape, dual);
        using var inGame = game.Enter();
        var panel = game.Gm.pnlStart.GetComponent<UiRect>()!.Box;
        // Only direct children of the Canvas are compared. The panel itself, the side bands, the
        // game-over text and the two jump buttons are left out by name.
        var hud = game.Scene.Ui.Widgets.Where(w => w.Owner.Parent?.Name == "Canvas" && w.Owner.Name is not ("pnlStart" or "SideLeft" or "SideRight" or "txtGameOver") && w.Owner.Name != "btnPlayer0" && w.Owner.Name != "btnPlayer1");
        foreach (var w in hud)
        {
            var b = w.Rect.Box;
            // Two boxes are apart when one ends at or before the start of the other on either
            // axis, so touching edges are allowed.
            var apart = b.X + b.Width <= panel.X || b.X >= panel.X + panel.Width || b.Y + b.Height <= panel.Y || b.Y >= panel.Y + panel.Height;
            Assert.True(apart, $"{w.Owner.Name} at {b} is under the start panel {panel}");
        }

        var background = game.Scene.Objects.Single(o => o.Name == "Background").GetComponent<SpriteRenderer>()!;
        // A tiling of at most 1 shows no more than one picture width, hence no repeat; the lower
        // limit keeps at least half of the picture in view.
        Assert.InRange(background.ActiveMaterial.Tiling.X, 0.5f, 1f);
    }

    [Fact]
    public void Landscape_fills_the_canvas_the_view_in_the_middle_and_a_drawn_band_on_each_side()
    {
        using var game = Open(landscape: true, dual: false);
        using var inGame = game.Enter();
        var canvas = game.Scene.Ui.CanvasSize;
        var view = game.Scene.MainCamera!.Viewport;
        Assert.Equal(canvas.Y, view.Height);
        Assert.True(view.Width / canvas.X > 0.5f, "the view is more than half the screen");
        // Only images that are shown and have a sprite count as drawn.
        var bands = game.Scene.Ui.Widgets.OfType<UiImage>().Where(i => i.IsShown && i.SpriteId.Length > 0).Select(i => i.Rect.Box).ToList();
        // Samples the canvas at mid height every 8 units. Each sample must lie in the view or in a
        // band that reaches from the top edge to the bottom one.
        for (var x = 0.5f; x < canvas.X; x += 8f)
        {
            var inView = x >= view.X && x <= view.X + view.Width;
            Assert.True(inView || bands.Any(b => b.Contains(new Vector2(x, canvas.Y / 2)) && b.Y <= 0 && b.Y + b.Height >= canvas.Y), $"canvas x {x} is neither view nor a drawn band");
        }
    }

    [Fact]
    public void The_first_obstacle_is_in_view_before_4_seconds_after_Start()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.btnStart();
        var pressed = game.Host.Now;
        // The condition also keeps the player hovering, so the game cannot end by a fall during
        // the wait. Its limit of 5 s lies beyond the 4 s allowed, so an obstacle that comes
        // slightly late fails on the measured time below.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                Game.Hover(game.P0);
                return game.ActiveObstacles().Any(o => o.Children.Any(c => c.GetComponent<SpriteRenderer>() is { IsVisible: true }));
            },
            5));
        Assert.True(game.Host.Now - pressed < 4.0);
    }
}
