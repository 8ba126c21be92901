/*
 * Opens the board panel with the B key and checks its geometry in both screen directions, then
 * checks when the key must have no effect. The geometry test compares the laid-out boxes of panel,
 * canvas and widgets; the other walks one game from play to the start panel to quitting.
 */
using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>The board panel fits either screen direction, and opens only where the start panel stands.</summary>
public sealed class BoardLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_widget_of_the_open_panel_lies_inside_the_panel_and_the_canvas_and_no_row_covers_another(bool landscape)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Gm.Toggle_direction.IsOn = landscape;
        game.Step();
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        // No board has been loaded to fill the rows, so they are switched on by hand; hidden ones
        // would slip through the IsShown filter below.
        foreach (var (row, _, _, _, _) in panel.view.Rows)
        {
            row.Owner.SetActive(true);
        }
        var box = panel.view.Panel.GetComponent<UiRect>()!.Box;
        var canvas = game.Scene.Ui.CanvasBox;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= canvas.Width && box.Y + box.Height <= canvas.Height, $"{box} in {canvas}");
        var shown = game.Scene.Ui.Widgets.Where(w => w.IsShown && IsWithin(w.Owner, panel.view.Panel) && w.Owner != panel.view.Panel).ToList();
        Assert.All(shown, w =>
        {
            var b = w.Rect.Box;
            Assert.True(b.X >= box.X && b.Y >= box.Y && b.X + b.Width <= box.X + box.Width && b.Y + b.Height <= box.Y + box.Height, $"{w.Owner.Name} at {b} outside {box}");
        });
        // Y grows downwards and the list runs top to bottom with the watch box last: a row at 10
        // with height 20 needs the next at 30 or more.
        var rows = panel.view.Rows.Select(r => r.Row.Rect.Box).Append(panel.view.Watch.Rect.Box).ToList();
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Y >= rows[i - 1].Y + rows[i - 1].Height, $"row {i} at {rows[i]} covers {rows[i - 1]}");
        }
    }

    [Fact]
    public void B_does_nothing_during_a_game_and_once_leaving_has_begun()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var panel = BoardPanel.Of(game.Scene)!;
        game.StartGame();
        game.Host.TapKey(Key.B);
        Assert.False(panel.IsOpen);
        Assert.False(panel.view.Panel.ActiveSelf);

        // Moving the flyer here ends the game. The start panel must be back before Escape, or B
        // could be ignored merely because a game is on.
        game.P0.Position = new System.Numerics.Vector3(-2f, 40f, 0f);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 10));
        game.Host.TapKey(Key.Escape);
        game.Host.TapKey(Key.B);
        Assert.False(panel.IsOpen);
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10));
    }

    /// <summary>
    /// An object counts as within itself, so the caller excludes the panel separately.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
