/*
 * Starts the real game on a temporary data folder, ends it in different ways, and checks the exit
 * code and the files left behind. The tests about the best score write settings.json before the
 * start and read it again only after the process has ended. The other two cover a settings file
 * that can't be parsed and a crash asked for through an environment variable.
 */
using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>Every way out of the game runs its own exit sequence and keeps the best score.</summary>
public class QuitTests
{
    private const int BestScore = 37;

    private static void AssertBestScoreKept(string dataDir)
    {
        var settings = Path.Combine(dataDir, "settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
        // A missing iTopScore makes the condition false, so the failure prints the whole file
        // instead of a bare lookup error.
        Assert.True(doc.RootElement.TryGetProperty("iTopScore", out var best) && best.GetInt32() == BestScore, "settings.json should still hold the best score: " + File.ReadAllText(settings));
    }

    [SkippableTheory]
    [InlineData("escape")]
    [InlineData("terminate")]
    public void Leaving_exits_0_and_keeps_the_best_score(string how)
    {
        var dir = Paths.NewTempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"iTopScore\": {BestScore}}}");
        using var game = GameProcess.Start(dir);
        var state = game.WaitFrames(10);
        // Seeing 37 on a widget proves the file was read. Without this, a game that ignored the
        // file and left it untouched would pass the last check.
        Assert.Contains(state.Widgets, w => w.Text.Contains($"{BestScore}", StringComparison.Ordinal));
        if (how == "escape")
        {
            game.Press("Escape");
        }
        else
        {
            // Without a window manager there is no close button to press; SIGTERM takes the same way out.
            game.Terminate();
        }
        Assert.Equal(0, game.WaitForExit());
        AssertBestScoreKept(game.DataDir);
    }

    /// <summary>Paused, nothing reaches the game, but the exit keys still leave as they do from play.</summary>
    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("Home")]
    [InlineData("Menu")]
    public void Each_exit_key_leaves_a_paused_game_exits_0_and_keeps_the_best_score(string key)
    {
        var dir = Paths.NewTempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"iTopScore\": {BestScore}}}");
        using var game = GameProcess.Start(dir);
        game.WaitFrames(10);
        game.Press("Return");
        Assert.True(game.WaitFor(s => s.Playing, 3_000).Playing, "Enter should start a game");
        game.Press("p");
        // P only pauses in play, so the wait for Playing has to come before this key press.
        Assert.True(game.WaitFor(s => s.Paused, 3_000).Paused, "P should pause the game");
        game.Press(key);
        Assert.Equal(0, game.WaitForExit());
        AssertBestScoreKept(game.DataDir);
    }

    [SkippableFact]
    public void A_corrupt_settings_file_still_lets_the_game_start()
    {
        var dir = Paths.NewTempDir();
        // The text starts as a good object with a score and then breaks off, so parsing fails
        // partway through.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"iTopScore\": 12, trunc");
        using var game = GameProcess.Start(dir);
        var state = game.WaitFrames(20);
        Assert.Contains(state.Widgets, w => w.Name == "pnlStart");
        // Only the start of the name is compared, so the set-aside copy may carry any ending.
        Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("settings.json.corrupt", StringComparison.Ordinal));
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public void A_crash_leaves_its_stack_in_crash_log_and_exits_3()
    {
        using var game = GameProcess.Start(env: ("VORLIX_TEST_CRASH_AT_FRAME", "30"));
        Assert.Equal(3, game.WaitForExit());
        var log = File.ReadAllText(Path.Combine(game.DataDir, "crash.log"));
        Assert.Contains("crash asked for at frame 30", log, StringComparison.Ordinal);
        // The message alone is not enough: " at " stands before each frame of a .NET stack trace.
        Assert.Contains(" at ", log, StringComparison.Ordinal);
    }
}
