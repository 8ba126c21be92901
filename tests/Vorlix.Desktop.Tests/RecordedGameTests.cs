using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>Games played in the real window are recorded, and a recording proves the score the window stored.</summary>
public class RecordedGameTests
{
    [SkippableFact]
    public void A_demo_game_left_by_Escape_is_kept_and_verifies_to_the_best_score_in_the_settings()
    {
        using var game = GameProcess.Start(extraArgs: "--demo");
        var scored = game.WaitFor(s => s.Playing && s.Number("scoreText") >= 1, 25_000);
        Assert.True(scored.Number("scoreText") >= 1, "the bot should pass a gap within 25 s");
        game.Press("Escape");
        var code = game.WaitForExit();
        Assert.True(code == 0, $"leaving should exit 0, was {code}: {game.StandardError}");

        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(game.DataDir, "settings.json")));
        var stored = settings.RootElement.GetProperty("iTopScore").GetInt32();
        var folder = Path.Combine(game.DataDir, "replays");
        var best = Path.Combine(folder, "best-1p-portrait.vrx");
        Assert.True(File.Exists(best), "the best game should be kept: " + string.Join(", ", Directory.GetFiles(folder)));
        Assert.NotEmpty(Directory.GetFiles(folder, "game-*.vrx"));
        var report = ReplayVerifier.Verify(File.ReadAllBytes(best));
        Assert.True(report.Matches, report.ToString());
        Assert.Equal(stored, report.Score);
    }
}
