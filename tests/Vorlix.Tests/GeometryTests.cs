/*
 * Compares the camera's view bounds with the positions the game uses for players, items, obstacles
 * and background, once per orientation. Landscape is switched on through the game's own toggle
 * before the bounds are read, and everything after is measured against that one reading. A
 * separate fact times how soon an obstacle becomes visible after the start.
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
        if (landscape)
        {
            game.Gm.Toggle_direction.IsOn = true;
            game.Step();
        }
        var (min, max) = game.Scene.MainCamera!.ViewBounds;
        // Half the sprite's drawn size: 0.35 of PlayerSpriteUnits in landscape and 0.25 in
        // portrait.
        var playerHalf = Layout.PlayerSpriteUnits * (landscape ? 0.7f : 0.5f) / 2f;
        foreach (var start in new[] { new Vector2(-2.0f, 5.759f), new Vector2(-0.5f, 2.759f) })
        {
            Assert.InRange(start.X - playerHalf, min.X, max.X);
            Assert.InRange(start.Y + playerHalf, min.Y, max.Y);
        }
        Assert.InRange(Util.yBottom, min.Y, max.Y);
        Assert.InRange(Util.yTop, min.Y, max.Y);

        // Each pair holds two heights of an obstacle's origin. The gap's centre lies a fixed
        // distance above the origin, so that offset is added before comparing.
        foreach (var (first, second) in new[] { (1.36f, -5.5f), (1.94f, -5.7f), (1.97f, -5.75f), (1.66f, -5.57f) })
        {
            Assert.InRange(second + Layout.GapCentreAboveOriginUnits, min.Y, max.Y);
            Assert.InRange(first + Layout.GapCentreAboveOriginUnits, min.Y, max.Y);
        }

        // An obstacle shows its leading edge as soon as it is released, the rest still beyond the edge.
        var obstacle = SpawnManager.instance!.GetEnemy1();
        // Children without a sprite are dropped. Assert.All passes on an empty list, but Max and
        // Min further down throw on one, so an obstacle without columns still fails.
        var columns = obstacle.Children.Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
        Assert.All(columns, c =>
        {
            var (cMin, cMax) = c.GetBounds();
            Assert.True(cMin.X < max.X && cMax.X > max.X, "an obstacle enters across the right edge");
        });
        // The highest and lowest origins of the pairs above, where a column is most likely to end
        // short of the view's edge.
        foreach (var y in new[] { 1.97f, -5.75f })
        {
            obstacle.Position = new Vector3(11f, y, 0f);
            Assert.True(columns.Max(c => c.GetBounds().Max.Y) > max.Y, "the upper column reaches past the top");
            Assert.True(columns.Min(c => c.GetBounds().Min.Y) < min.Y, "the lower column reaches past the bottom");
        }

        // The background repeats sideways at its own proportions instead of stretching.
        var background = game.Scene.Objects.Single(o => o.Name == "Background").GetComponent<SpriteRenderer>()!;
        // Width divided by tiling is the width of one repeat, and dividing by height gives its
        // aspect. A size of 20 by 10 tiled twice shows pictures 10 wide, an aspect of 1.
        var shown = background.Size.X / background.ActiveMaterial.Tiling.X / background.Size.Y;
        Assert.Equal(Layout.BackgroundPictureAspect, shown, 3);

        var burger = ItemManager.instance!.GetItemBurger(new Vector3(14f, 0f, 0f));
        Assert.True(burger.GetComponent<SpriteRenderer>()!.GetBounds().Min.X > max.X);
    }

    [Fact]
    public void The_first_obstacle_is_in_view_before_4_seconds_after_Start()
    {
        using var game = new Game();
        game.Gm.btnStart();
        var pressed = game.Host.Now;
        Assert.True(game.Host.RunUntil(
            () =>
            {
                // The condition also hovers the player each time it is evaluated.
                Game.Hover(game.P0);
                return game.ActiveObstacles().Any(o => o.Children.Any(c => c.GetComponent<SpriteRenderer>() is { IsVisible: true }));
            },
            5));
        // The wait above allows 5, so an obstacle seen after 4.5 gets past it and fails here on
        // the measured time.
        Assert.True(game.Host.Now - pressed < 4.0);
    }
}
