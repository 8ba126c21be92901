/*
 * Checks that the Today tab lists the day's daily games alone and that its entries can be raced.
 * The constructor starts a service on a temporary folder and sends it two daily games and an
 * ordinary one; the test then opens the panel for the same day and moves between tabs by key and
 * click.
 */
using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>The board panel's Today tab against a real score service that holds today's daily games and an ordinary one.</summary>
public sealed class TodayTabTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-today-").FullName;
    private readonly ServiceProcess service;
    /// <summary>
    /// Read once and used for recording, for the scene and for the queries, so all of them mean the
    /// same day.
    /// </summary>
    private readonly DateOnly today = DailyRun.Of(DateTimeOffset.UtcNow);

    public TodayTabTests()
    {
        service = BoardGames.Service(folder);
        // A constructor cannot await, so it blocks here; a refused game throws and stops the test
        // before it begins.
        PlayedGames.SendAsync(service.Address,
        [
            ("swift", PlayedGames.Record(seed: 1, "swift", seconds: 10, daily: today)),
            ("wren", PlayedGames.Record(seed: 2, "wren", seconds: 4, daily: today)),
            ("plain", PlayedGames.Record(seed: 30, "plain", seconds: 10)),
        ]).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The service is stopped before its folder is deleted, as it works in there.
        service.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Today_shows_the_days_daily_games_only_and_its_leader_is_raced_as_any_entry()
    {
        using var game = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(service.Address), Today = () => today });
        game.Gm.inputName.Text = "wren";
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        Assert.True(panel.view.TodayTab.IsShown);

        game.Host.TapKey(Key.Left);

        Assert.Equal(BoardQueries.Day(today), panel.Period);
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        Assert.Equal(BoardState.Shown, panel.State);
        var board = await BoardGames.RowsAsync(service.Address, BoardQueries.Top(BoardQueries.Day(today), 10));
        // Sorted by name, this checks who is on the board; the next line checks their order.
        Assert.Equal(["swift", "wren"], board.Select(e => e.Player).Order(StringComparer.Ordinal));
        Assert.Equal(board.Select(e => e.Player), panel.Shown.Take(board.Count).Select(r => r.Player));
        Assert.DoesNotContain(panel.Shown, r => r.Player == "plain");

        game.Host.TapKey(Key.Up);
        // Where the choice starts depends on wren's place, so Up is pressed until it stands on the
        // first row.
        while (panel.Chosen != 0)
        {
            game.Host.TapKey(Key.Up);
        }
        game.Host.TapKey(Key.Space);
        Assert.True(game.Await(() => panel.ghost.race is not null, 10, atPlayersPace: true));
        Assert.Equal(board[0].Player, panel.ghost.race!.Player);

        game.Host.Click(panel.view.WeekTab);
        Assert.Equal(BoardQueries.ThisWeek, panel.Period);
        game.Host.Click(panel.view.TodayTab);
        Assert.Equal(BoardQueries.Day(today), panel.Period);
        // Right undoes Left: from the day it leads back to the week.
        game.Host.TapKey(Key.Right);
        Assert.Equal(BoardQueries.ThisWeek, panel.Period);
    }
}
