using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>A service that is away, silent, slow or not a board never holds the board panel: it says so within its deadline and stays usable.</summary>
public sealed class BoardPanelFaultTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-board-faults-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<FaultyServer.Kind, BoardState, string> Faults() => new()
    {
        { FaultyServer.Kind.NothingListens, BoardState.Unreachable, BoardPanel.UnreachableText },
        { FaultyServer.Kind.NeverAnswers, BoardState.Late, BoardPanel.LateText },
        { FaultyServer.Kind.NotABoard, BoardState.Unreadable, BoardPanel.UnreadableText },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_panel_says_what_went_wrong_within_its_deadline_and_Escape_still_goes_back(FaultyServer.Kind kind, BoardState state, string text)
    {
        using var server = new FaultyServer(kind);
        using var game = new Game(options: Service.At(server.Address));
        using var inGame = game.Enter();
        game.Gm.inputName.Text = "kestrel";
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        var opened = game.Host.Now;
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 15, atPlayersPace: true));
        Assert.Equal(state, panel.State);
        Assert.Equal(text, panel.view.Status.Text);
        Assert.InRange(game.Host.Now - opened, 0, BoardPanel.DeadlineSeconds + 0.1);
        Assert.False(panel.view.Race.IsShown);
        Assert.DoesNotContain(panel.view.Rows, r => r.Row.IsShown);

        // Another board is asked for again (a refused or odd answer may already be in by the end of
        // the tap), and Escape goes back whatever is on its way.
        game.Host.TapKey(Key.Right);
        Assert.Equal(BoardQueries.AllTime, panel.Period);
        game.Host.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
        game.Run(BoardPanel.DeadlineSeconds + 1);
        Assert.Equal(BoardState.Loading, panel.State);
        Assert.False(game.Host.Application.QuitRequested);
    }

    [Fact]
    public async Task A_slow_service_shows_loading_then_gives_up_and_its_late_answer_changes_nothing()
    {
        using var service = BoardGames.Service(folder);
        await BoardGames.SeedAsync(service.Address);
        using var slow = new FaultyServer(FaultyServer.Kind.Slow, service.Address, TimeSpan.FromSeconds(BoardPanel.DeadlineSeconds + 2));
        using var game = new Game(options: Service.At(slow.Address));
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        // At a player's pace, so the deadline is as long in real time as the service's delay is.
        Assert.False(game.Await(() => panel.State != BoardState.Loading, 2, atPlayersPace: true));
        Assert.Equal(BoardPanel.LoadingText, panel.view.Status.Text);
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        Assert.Equal((BoardState.Late, BoardPanel.LateText), (panel.State, panel.view.Status.Text));
        // The answer arrives after all; the panel gave up on it.
        game.Await(() => false, 4, atPlayersPace: true);
        Assert.Equal(BoardState.Late, panel.State);
        Assert.True(slow.Connections > 0);
    }

    [Fact]
    public void A_service_whose_boards_are_empty_says_so()
    {
        using var service = BoardGames.Service(folder);
        using var game = new Game(options: Service.At(service.Address));
        using var inGame = game.Enter();
        game.Gm.inputName.Text = "kestrel";
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        Assert.Equal((BoardState.Empty, BoardPanel.EmptyText), (panel.State, panel.view.Status.Text));
        Assert.Equal("You have no game on this board yet", panel.view.Near.Text);
        Assert.False(panel.view.Race.IsShown);
    }

    [Fact]
    public void Without_a_score_service_the_panel_says_the_boards_cannot_be_reached()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        game.Step();
        Assert.Equal((BoardState.Unreachable, BoardPanel.UnreachableText), (panel.State, panel.view.Status.Text));
    }
}
