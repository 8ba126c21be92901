using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>The public page in a real browser: what a visitor sees, on a phone's width, with and without script.</summary>
public sealed class BoardPageBrowserTests
{
    private const string Hostile = "<b>\"Tom\" & 'Jerry'</b>";
    private const string Reversing = "\u202Eevil";
    private const string Hebrew = "שלום 12";

    // This week's board, best first; one player's best is from last week and stands on the all-time board only.
    private static readonly (string Name, int Score)[] ThisWeek =
        [("가나다", 500), (Hostile, 400), (Reversing, 300), (Hebrew, 200), ("alice", 100), ("bob", 50)];

    [SkippableFact]
    public async Task The_page_shows_both_boards_with_every_name_as_text_and_each_run_drawn()
    {
        await using var chromium = await Chromium.StartAsync();
        await using var seeded = await SeededAsync();
        var service = seeded.Service;
        var page = await chromium.OpenAsync();

        var font = await page.RunAndWaitForResponseAsync(
            () => page.GotoAsync(service.Server.BaseAddress.ToString()), r => r.Url.EndsWith("/board/NanumGothic.ttf", StringComparison.Ordinal));
        Assert.Equal(200, font.Status);
        Assert.Equal("en", await page.Locator("html").GetAttributeAsync("lang"));

        Assert.Equal(ThisWeek.Select(w => w.Name), await page.Locator("#week td.name").AllTextContentsAsync());
        Assert.Equal(["oldtimer", .. ThisWeek.Select(w => w.Name)], await page.Locator("#all td.name").AllTextContentsAsync());
        // Markup in a name stays text; every name is isolated so it cannot turn its row around.
        Assert.Equal(0, await page.Locator("td.name b").CountAsync());
        Assert.Equal(ThisWeek.Length * 2 + 1, await page.Locator("td.name > bdi").CountAsync());
        Assert.Equal(["Rank", "Player", "Score", "Time", "Run", "Verified", "Recording"], await page.Locator("#week th").AllTextContentsAsync());
        var rows = ThisWeek.Length * 2 + 1;
        Assert.Equal(rows, await page.Locator("svg.run path").CountAsync());
        Assert.Equal(rows, await page.Locator("svg.run circle.end").CountAsync());
        // Each item taken is a titled mark on its run (both boards show this week's runs); the old-timer's run has none and still draws.
        var taken = ItemGame.Played.Value.Taken;
        var marks = page.Locator("svg.run .mark");
        Assert.Equal(ThisWeek.Length * 2 * taken.Count, await marks.CountAsync());
        Assert.Equal(
            taken.Select(p => $"{p.Kind.ToString().ToLowerInvariant()} at {p.Seconds:0.0} s"),
            await page.Locator("#week tr").Nth(1).Locator("svg.run .mark > title").AllTextContentsAsync());
        var oldtimer = page.Locator("#all tr", new PageLocatorOptions { HasText = "oldtimer" }).Locator("svg.run");
        Assert.Equal((1, 0), (await oldtimer.Locator("path").CountAsync(), await oldtimer.Locator(".mark").CountAsync()));
        Assert.Equal(rows, await page.Locator("a[href^='/game_vorlix/recordings/'][download]").CountAsync());

        // The browser took the font (its checker refuses a malformed one) and draws the Hangul name with it.
        Assert.Equal("loaded true", await page.EvaluateAsync<string>(
            "async () => { await document.fonts.ready; const f = [...document.fonts].find(f => f.family === 'Vorlix Hangul'); return f.status + ' ' + document.fonts.check(\"16px 'Vorlix Hangul'\", '가'); }"));
        // A phone's width: the tables scroll inside their box, the page itself does not.
        Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Chromium.ResultsFolder(), "board.png"), FullPage = true });
    }

    // Where each cell of every row is drawn, relative to its row's player cell: the first line
    // holds rank, player and score, the rest lies below it; and nothing reaches past the window.
    private const string RowLayout = """
        () => [...document.querySelectorAll('tbody tr')].map(tr => {
          const cells = [...tr.children].map(td => td.getBoundingClientRect());
          const player = cells[1];
          return [
            cells.every(c => c.left >= 0 && c.right <= window.innerWidth),
            cells.slice(0, 3).every(c => c.top < player.bottom && c.bottom > player.top),
            cells.slice(3).every(c => c.top >= player.bottom - 1),
          ];
        })
        """;

    [SkippableTheory]
    [InlineData(390, true)]
    [InlineData(1000, false)]
    public async Task At_a_phones_width_nothing_scrolls_sideways_and_each_row_folds_under_its_rank_player_and_score(int width, bool folded)
    {
        await using var chromium = await Chromium.StartAsync();
        await using var seeded = await SeededAsync();
        var page = await chromium.OpenAsync(width: width);
        await page.GotoAsync(seeded.Service.Server.BaseAddress + "?name=alice");

        Assert.True(await page.EvaluateAsync<bool>(
            "() => document.documentElement.scrollWidth <= window.innerWidth && [...document.querySelectorAll('.scroll')].every(s => s.scrollWidth <= s.clientWidth)"));
        // Each row: inside the window, rank and player and score on one line, the rest below it.
        var rows = await page.EvaluateAsync<bool[][]>(RowLayout);
        Assert.Equal(ThisWeek.Length * 2 + 1 + 5 + 5, rows.Length);
        Assert.All(rows, r => Assert.Equal([true, true, folded], r));
        if (folded)
        {
            // The folded cells say what they are; the headers are still there for a screen reader.
            Assert.Equal(["Time", "Verified"], await page.EvaluateAsync<string[]>(
                "() => [...document.querySelectorAll('#week tbody tr')[0].children].map(td => getComputedStyle(td, '::before').content).filter(c => c !== 'none').map(c => c.replace(/\"/g, '').trim())"));
            Assert.Equal(["Rank", "Player", "Score", "Time", "Run", "Verified", "Recording"], await page.Locator("#week th").AllTextContentsAsync());
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Chromium.ResultsFolder(), "board-phone.png"), FullPage = true });
        }
    }

    [SkippableFact]
    public async Task The_name_search_shows_a_rank_and_neighbours_without_script()
    {
        await using var chromium = await Chromium.StartAsync();
        await using var seeded = await SeededAsync();
        var service = seeded.Service;
        var page = await chromium.OpenAsync(width: 1000, script: false);
        await page.GotoAsync(service.Server.BaseAddress.ToString());

        // Each search is a plain form submission. The checks below poll the new page until it shows
        // what they expect rather than wait for its load event, which Chromium under a busy machine has
        // been seen never to report for such a navigation.
        await SearchAsync(page, "alice");
        var found = page.Locator("#found");
        await Expect(found.Locator("p").First).ToContainTextAsync("Rank 5 of 6.");
        await Expect(found.Locator("table").First.Locator("td.name")).ToHaveTextAsync([Hostile, Reversing, Hebrew, "alice", "bob"]);
        await Expect(found.Locator("tr.me td.name").First).ToHaveTextAsync("alice");
        await Expect(page.Locator("#name")).ToHaveValueAsync("alice");

        await SearchAsync(page, "oldtimer");
        await Expect(page.Locator("#found p")).ToHaveTextAsync(["No verified game this week.", "Rank 1 of 7."]);

        await SearchAsync(page, Hostile);
        await Expect(page.Locator("#found h2")).ToHaveTextAsync($"Where {Hostile} stands");
        await Expect(found.Locator("tr.me td.name").First).ToHaveTextAsync(Hostile);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Chromium.ResultsFolder(), "board-search.png"), FullPage = true });
    }

    private static async Task SearchAsync(IPage page, string name)
    {
        await page.FillAsync("#name", name);
        await page.ClickAsync("form button[type=submit]");
        await Expect(page).ToHaveURLAsync(new System.Text.RegularExpressions.Regex("[?]name=" + System.Text.RegularExpressions.Regex.Escape(Uri.EscapeDataString(name).Replace("%20", "+", StringComparison.Ordinal))));
    }

    /// <summary>The boards above, each run drawn from a real game's ghost track, served as of Friday afternoon.</summary>
    private static async Task<Seeded> SeededAsync()
    {
        var database = TestDatabase.Create(Backend.Sqlite);
        try
        {
            // This week's runs carry the items a real verification saw taken; the old-timer's was kept before items were marked.
            var plain = Vorlix.ScoreService.Boards.RunOutline.Of(Recording.Decode(ReplaySaveTests.TrueGame.Value.File).Ghost);
            var (withItems, _) = ItemGame.Played.Value;
            var outline = Vorlix.ScoreService.Boards.RunOutline.WithMarks(
                Vorlix.ScoreService.Boards.RunOutline.Of(Recording.Decode(withItems).Ghost), ReplayVerifier.Verify(withItems).Pickups);
            var games = ThisWeek.Select((w, i) => Game(w.Name, w.Score, Friday.AddMinutes(i)) with { Outline = outline })
                .Prepend(Game("oldtimer", 900, Friday.AddDays(-7)) with { Outline = plain });
            await KeepAsync(database, games);
            return new Seeded(await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(Friday.AddHours(1)) }), database);
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    private sealed class Seeded(TestService service, TestDatabase database) : IAsyncDisposable
    {
        public TestService Service => service;

        public async ValueTask DisposeAsync()
        {
            await service.DisposeAsync();
            database.Dispose();
        }
    }
}
