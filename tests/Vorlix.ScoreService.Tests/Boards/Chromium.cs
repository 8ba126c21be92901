using Microsoft.Playwright;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// Headless Chromium from the system's packages (the one on PATH), driven through Playwright;
/// Playwright never downloads a browser here. Without Chromium the test is skipped, except under
/// CI=true, where it fails: CI installs it (.ci/setup-chromium).
/// </summary>
internal sealed class Chromium : IAsyncDisposable
{
    private static readonly string[] Names = ["chromium", "chromium-browser"];

    private readonly IPlaywright _playwright;

    private Chromium(IPlaywright playwright, IBrowser browser)
    {
        _playwright = playwright;
        Browser = browser;
    }

    public IBrowser Browser { get; }

    public static async Task<Chromium> StartAsync()
    {
        var path = Find();
        if (path is null)
        {
            const string Missing = "no chromium on PATH: apt-get install chromium (.ci/setup-chromium)";
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                Assert.Fail(Missing);
            }
            Skip.If(true, Missing);
        }
        var playwright = await Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = path,
                Headless = true,
                // Chromium's sandbox refuses to start as root; anyone else keeps it.
                ChromiumSandbox = Environment.UserName != "root",
                Args = ["--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            });
            return new Chromium(playwright, browser);
        }
        catch
        {
            playwright.Dispose();
            throw;
        }
    }

    /// <summary>A fresh page of a phone's width (or wider), script on or off.</summary>
    public async Task<IPage> OpenAsync(int width = 390, bool script = true)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = 844 },
            JavaScriptEnabled = script,
            Locale = "en-GB",
        });
        return await context.NewPageAsync();
    }

    /// <summary>Where pictures of what the tests saw are kept: VORLIX_TEST_RESULTS, else TestResults at the top of the repository.</summary>
    public static string ResultsFolder()
    {
        var folder = Environment.GetEnvironmentVariable("VORLIX_TEST_RESULTS");
        if (string.IsNullOrEmpty(folder))
        {
            var top = new DirectoryInfo(AppContext.BaseDirectory);
            while (top is not null && !File.Exists(Path.Combine(top.FullName, "Vorlix.slnx")))
            {
                top = top.Parent;
            }
            folder = Path.Combine(top?.FullName ?? AppContext.BaseDirectory, "TestResults");
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        _playwright.Dispose();
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(dir => Names.Select(name => Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);
}
