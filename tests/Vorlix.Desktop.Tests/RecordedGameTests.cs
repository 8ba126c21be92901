using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>Games played in the real window are recorded, and a recording proves the score the window stored.</summary>
public class RecordedGameTests
{
    [SkippableFact]
    public void A_demo_game_left_by_Escape_is_kept_and_verifies_but_is_nobodys_best()
    {
        using var game = GameProcess.Start(extraArgs: "--demo");
        var scored = game.WaitFor(s => s.Playing && s.Number("scoreText") >= 1, 25_000);
        Assert.True(scored.Number("scoreText") >= 1, "the bot should pass a gap within 25 s");
        game.Press("Escape");
        var code = game.WaitForExit();
        Assert.True(code == 0, $"leaving should exit 0, was {code}: {game.StandardError}");

        // The bot's games store no best score and keep no best game: they are nobody's.
        var settingsPath = Path.Combine(game.DataDir, "settings.json");
        if (File.Exists(settingsPath))
        {
            using var settings = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
            Assert.False(settings.RootElement.TryGetProperty("iTopScore", out var stored) && stored.GetInt32() != 0, "a demo game stored a best score");
        }
        var folder = Path.Combine(game.DataDir, "replays");
        Assert.Empty(Directory.GetFiles(folder, "best-*"));
        var kept = Directory.GetFiles(folder, "game-*.vrx").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(kept);
        var report = ReplayVerifier.Verify(File.ReadAllBytes(kept[^1]));
        Assert.True(report.Matches, report.ToString());
        Assert.True(report.Score >= 1, report.ToString());
    }
}
