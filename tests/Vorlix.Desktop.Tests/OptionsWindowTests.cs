namespace Vorlix.Desktop.Tests;

/// <summary>The options panel in the real window: opened by its key, worked by keys, its choices in settings.json after the exit and in force at the next start.</summary>
public sealed class OptionsWindowTests : IDisposable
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

    private static bool Open(GameState s) => s.Widgets.Any(w => w.Name == "pnlOptions");

    [SkippableFact]
    public void A_volume_and_a_rebound_start_key_are_kept_and_the_key_line_names_the_new_key()
    {
        using (var game = GameProcess.Start(dir))
        {
            game.WaitFor(s => !s.Playing, 10_000);
            game.WaitFrames(20);
            Tools.Run("import", $"-window {game.Window} png:{Path.Combine(Results(), "start-panel-window.png")}");
            game.Press("o");
            game.WaitFor(Open, 5_000);
            game.Press("Left");
            game.WaitFor(s => s.Widget("txtMusicVolume").Text == "90", 3_000);
            // Down past the volumes and switches to Start's row: the fourth action.
            for (var i = 0; i < 7; i++)
            {
                game.Press("Down");
            }
            game.Press("space");
            game.WaitFor(s => s.Widget("txtOptionsStatus").Text.StartsWith("Press the new key", StringComparison.Ordinal), 3_000);
            game.Press("k");
            game.WaitFor(s => s.Widget("txtOptionsStatus").Text == "Start: K", 3_000);
            game.WaitFrames(20);
            Tools.Run("import", $"-window {game.Window} png:{Path.Combine(Results(), "options-window.png")}");
            game.Press("Escape");
            // The key line is rewritten on the start panel notes' own tick, not with the panel's return.
            var back = game.WaitFor(s => !Open(s) && s.Widgets.Any(w => w.Name == "pnlStart") && s.Widget("txtKeys").Text.StartsWith("K play", StringComparison.Ordinal), 5_000);
            Assert.StartsWith("K play", back.Widget("txtKeys").Text, StringComparison.Ordinal);
            game.Press("Return");
            game.WaitFrames(20);
            Assert.False(game.WaitFrames(1).Playing, "Enter is idle once Start is K");
            game.Press("Escape");
            Assert.Equal(0, game.WaitForExit());
        }
        using (var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json"))))
        {
            Assert.Equal("90", kept.RootElement.GetProperty("MusicVolume").GetString());
            Assert.Equal("K", kept.RootElement.GetProperty("KeyStart").GetString());
        }

        using var again = GameProcess.Start(dir);
        again.WaitFor(s => !s.Playing, 10_000);
        again.Press("k");
        again.WaitFor(s => s.Playing, 5_000);
        again.Press("Escape");
        Assert.Equal(0, again.WaitForExit());
    }

    private static string Results()
    {
        var folder = Environment.GetEnvironmentVariable("VORLIX_TEST_RESULTS") is { Length: > 0 } given ? given : Path.Combine(Paths.RepoRoot, "TestResults");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
