using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>Today's daily board on the public page, in a real browser, beside this week's and all time.</summary>
public sealed class DayBoardPageTests
{
    [SkippableFact]
    public async Task The_page_shows_todays_daily_board_first_and_a_search_finds_a_player_on_it()
    {
        await using var chromium = await Chromium.StartAsync();
        using var database = TestDatabase.Create(Backend.Sqlite);
        var today = DailyRun.Of(Friday);
        await KeepAsync(database,
        [
            Game("daily-b", 40, Friday) with { Daily = today },
            Game("daily-a", 70, Friday.AddMinutes(1)) with { Daily = today },
            Game("yesterday", 99, Friday.AddDays(-1)) with { Daily = today.AddDays(-1) },
            Game("ordinary", 500, Friday.AddMinutes(2)),
        ]);
        await using var service = await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(Friday.AddHours(1)) });
        var page = await chromium.OpenAsync(width: 390, script: false);

        await page.GotoAsync(service.Server.BaseAddress.ToString());

        Assert.Equal(["today", "week", "all"], await page.Locator("main > section").EvaluateAllAsync<string[]>("s => s.map(e => e.id)"));
        Assert.Equal($"Today's daily run ({DailyRun.Name(today)})", await page.Locator("#today h2").TextContentAsync());
        Assert.Equal(["daily-a", "daily-b"], await page.Locator("#today td.name").AllTextContentsAsync());
        Assert.Equal(["ordinary", "yesterday", "daily-a", "daily-b"], await page.Locator("#week td.name").AllTextContentsAsync());
        Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"));

        await page.FillAsync("#name", "daily-b");
        await page.ClickAsync("form button[type=submit]");
        var found = page.Locator("#found");
        await Expect(found.Locator("h3")).ToHaveTextAsync([$"This week ({Vorlix.ScoreService.Boards.BoardPeriod.WeekOf(Friday)})", "All time", $"Today's daily run ({DailyRun.Name(today)})"]);
        await Expect(found.Locator("tr.me td.name").Last).ToHaveTextAsync("daily-b");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Chromium.ResultsFolder(), "board-today.png"), FullPage = true });
    }
}
