using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>Leaving after a real game keeps the score it reached; the close button leaves the same way.</summary>
public class CloseAndBestScoreTests
{
    private static int StoredBest(string dataDir)
    {
        var path = Path.Combine(dataDir, "settings.json");
        Assert.True(File.Exists(path), "leaving should write settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.TryGetProperty("iTopScore", out var best) ? best.GetInt32() : 0;
    }

    [SkippableTheory]
    [InlineData("escape")]
    [InlineData("close button")]
    public void After_the_demo_bot_scores_leaving_stores_the_best_score_of_that_game(string how)
    {
        using var game = GameProcess.Start(extraArgs: "--demo");
        var scored = game.WaitFor(s => s.Playing && s.Number("scoreText") >= 1, 25_000);
        var seen = scored.Number("scoreText");
        Assert.True(seen >= 1, "the bot should pass a gap within 25 s");
        if (how == "escape")
        {
            game.Press("Escape");
        }
        else
        {
            CloseButton.Press(game.Window);
        }
        var code = game.WaitForExit();
        Assert.True(code == 0, $"leaving should exit 0, was {code}: {game.StandardError}");
        var best = StoredBest(game.DataDir);
        Assert.True(best >= seen, $"the stored best {best} should be at least the score {seen} seen before leaving");
        if (how == "escape")
        {
            // The game draws on for 0.3 s after Escape; what it showed last is what it stored. (The close
            // button steps the game's exit without drawing, so no later snapshot exists there.)
            Assert.Equal(game.State().Number("scoreBest"), best);
        }
    }
}
