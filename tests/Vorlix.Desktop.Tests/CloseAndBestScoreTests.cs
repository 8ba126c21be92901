using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Leaving during a demo game, by Escape or the close button, runs the exit sequence and exits 0;
/// the bot's score is nobody's, so the player's stored best stays as it was.
/// </summary>
public class CloseAndBestScoreTests
{
    private static (int Best, string Name) Stored(string dataDir)
    {
        var path = Path.Combine(dataDir, "settings.json");
        Assert.True(File.Exists(path), "settings.json should still be there");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return (doc.RootElement.GetProperty("iTopScore").GetInt32(), doc.RootElement.GetProperty("USER_ID").GetString() ?? "");
    }

    [SkippableTheory]
    [InlineData("escape")]
    [InlineData("close button")]
    public void After_the_demo_bot_scores_leaving_exits_0_and_keeps_the_players_best(string how)
    {
        var dataDir = Paths.NewTempDir();
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{"iTopScore":1,"USER_ID":"someone"}""");
        using var game = GameProcess.Start(dataDir, extraArgs: "--demo");
        var scored = game.WaitFor(s => s.Playing && s.Number("scoreText") >= 2, 40_000);
        Assert.True(scored.Number("scoreText") >= 2, "the bot should pass two gaps within 40 s");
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
        Assert.Equal((1, "someone"), Stored(game.DataDir));
    }
}
