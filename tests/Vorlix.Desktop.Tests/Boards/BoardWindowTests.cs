using Vorlix.ScoreService;
using Vorlix.Tests.Boards;

namespace Vorlix.Desktop.Tests.Boards;

/// <summary>The board panel in the real window, against a service that answers, one that answers nothing and one that is slow.</summary>
public sealed class BoardWindowTests : IDisposable
{
    private readonly string dir = Paths.NewTempDir();

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A game process may still be letting go of its files.
        }
    }

    private const string Status = "txtBoardStatus";

    private static bool Open(GameState s) => s.Widgets.Any(w => w.Name == "pnlBoards");

    [SkippableFact]
    public async Task The_embedded_service_boards_this_machines_games_and_an_entry_is_watched_and_raced_from_them()
    {
        // The games of this machine's players, proven by the service the game hosts over its data folder.
        await using (var link = ScoreServiceLink.Embedded(dir))
        {
            await BoardGames.SeedAsync(await link.BaseAddress.WaitAsync(TimeSpan.FromSeconds(20)));
        }
        await File.WriteAllTextAsync(Path.Combine(dir, "settings.json"), """{"USER_ID":"kestrel"}""");

        using var game = GameProcess.Start(dir);
        game.WaitFor(s => !s.Playing, 10_000);
        game.Press("b");
        var shown = game.WaitFor(s => Open(s) && s.Widgets.Any(w => w.Name == "rowBoard2"), 15_000);
        var names = Enumerable.Range(0, 3).Select(i => shown.Widget($"txtBoardName{i}").Text).ToList();
        Assert.Equal(BoardGames.Players.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.Equal("kestrel", names[^1]);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("verified", shown.Widget($"txtBoardMark{i}").Text));
        Assert.StartsWith("3. kestrel  0", shown.Widget(Status).Text, StringComparison.Ordinal);
        // Kept for the eye: the panel as the window draws it, once the font holds the names' letters.
        game.WaitFrames(30);
        Tools.Run("import", $"-window {game.Window} png:{Path.Combine(Results(), "boards-window.png")}");

        // The first place, watched as R's best game is, and Escape comes back to the boards.
        game.Press("Down");
        game.WaitFor(s => s.Widget(Status).Text.StartsWith("1. ", StringComparison.Ordinal), 3_000);
        game.Press("Return");
        game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplay"), 15_000);
        game.Press("4");
        var over = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplayEnd"), 30_000);
        Assert.Equal("Escape returns to the boards", over.Widget("txtReplayLeave").Text);
        game.Press("Escape");
        var back = game.WaitFor(s => Open(s) && s.Widgets.All(w => w.Name != "txtReplay"), 10_000);
        Assert.StartsWith($"1. {names[0]}  ", back.Widget(Status).Text, StringComparison.Ordinal);

        // Raced: the next game's ghost wears the entry's name and score.
        game.Press("space");
        var raced = game.WaitFor(s => s.Widget(Status).Text.StartsWith("Next one-player game races ", StringComparison.Ordinal), 10_000);
        var score = raced.Widget("txtBoardScore0").Text;
        game.Press("Escape");
        game.WaitFor(s => !Open(s) && s.Widgets.Any(w => w.Name == "pnlStart"), 5_000);
        game.Press("Return");
        var racing = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtGhostName"), 10_000);
        Assert.Equal($"{names[0]}  {score}", racing.Widget("txtGhostName").Text);
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public async Task The_Today_tab_shows_the_days_daily_games_in_the_window()
    {
        var today = DailyRun.Of(DateTimeOffset.UtcNow);
        await using (var link = ScoreServiceLink.Embedded(dir))
        {
            await PlayedGames.SendAsync(await link.BaseAddress.WaitAsync(TimeSpan.FromSeconds(20)),
            [
                ("아침", PlayedGames.Record(seed: 1, "아침", seconds: 8, daily: today)),
                ("amber", PlayedGames.Record(seed: 31, "amber", seconds: 8)),
            ]);
        }
        await File.WriteAllTextAsync(Path.Combine(dir, "settings.json"), """{"USER_ID":"아침"}""");

        using var game = GameProcess.Start(dir);
        game.WaitFor(s => !s.Playing, 10_000);
        game.Press("b");
        game.WaitFor(s => Open(s) && s.Widgets.Any(w => w.Name == "rowBoard0"), 15_000);
        game.Press("Left");
        // This week's board starts with 아침 too: its count tells the day's board from it, whichever
        // state was written last when the key was pressed.
        var shown = game.WaitFor(s => s.Widgets.Any(w => w.Name == "rowBoard0") && s.Widget(Status).Text.StartsWith("1. 아침", StringComparison.Ordinal) && s.Widget(Status).Text.EndsWith("(1 on this board)", StringComparison.Ordinal), 15_000);
        Assert.Equal("Today", shown.Widget("tabToday").Text);
        Assert.DoesNotContain(shown.Widgets, w => w.Name == "rowBoard1");
        game.WaitFrames(30);
        Tools.Run("import", $"-window {game.Window} png:{Path.Combine(Results(), "boards-today-window.png")}");
        game.Press("Right");
        game.WaitFor(s => s.Widgets.Any(w => w.Name == "rowBoard1"), 15_000);
        game.Press("Escape");
        game.WaitFor(s => !Open(s), 5_000);
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    public enum Slowness
    {
        AnswersNothing,
        Slow,
    }

    [SkippableTheory]
    [InlineData(Slowness.AnswersNothing)]
    [InlineData(Slowness.Slow)]
    public async Task A_service_that_answers_nothing_or_too_slowly_shows_loading_then_says_so_and_Escape_goes_back(Slowness slowness)
    {
        await using var service = await ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = Path.Combine(dir, "shared.db") });
        var upstream = service.BaseAddress.GetLeftPart(UriPartial.Authority);
        using var server = slowness == Slowness.Slow
            ? new FaultyServer(FaultyServer.Kind.Slow, upstream, TimeSpan.FromSeconds(BoardPanel.DeadlineSeconds + 3))
            : new FaultyServer(FaultyServer.Kind.NeverAnswers);

        using var game = GameProcess.Start(dir, $"--score-service {server.Address}");
        game.WaitFor(s => !s.Playing, 10_000);
        game.Press("b");
        var loading = game.WaitFor(s => Open(s), 5_000);
        Assert.Equal(BoardPanel.LoadingText, loading.Widget(Status).Text);
        var started = Environment.TickCount64;
        var late = game.WaitFor(s => s.Widget(Status).Text != BoardPanel.LoadingText, 15_000);
        Assert.Equal(BoardPanel.LateText, late.Widget(Status).Text);
        Assert.InRange(Environment.TickCount64 - started, 0, (BoardPanel.DeadlineSeconds + 3) * 1000);
        // The window went on drawing all along, and Escape goes back to the start panel, not out of the game.
        game.WaitFrames(10);
        game.Press("Escape");
        var back = game.WaitFor(s => !Open(s) && s.Widgets.Any(w => w.Name == "pnlStart"), 5_000);
        Assert.Contains(back.Widgets, w => w.Name == "btnStart");
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    private static string Results()
    {
        var folder = Environment.GetEnvironmentVariable("VORLIX_TEST_RESULTS") is { Length: > 0 } given ? given : Path.Combine(Paths.RepoRoot, "TestResults");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
