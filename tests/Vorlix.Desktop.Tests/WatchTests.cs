namespace Vorlix.Desktop.Tests;

/// <summary>A recording watched in the window shows the game as it was played.</summary>
public class WatchTests
{
    [SkippableFact]
    public void A_recording_watched_at_4x_ends_with_the_score_of_its_footer()
    {
        var (file, score) = Recordings.BotGame(score: 3);
        var dir = Paths.NewTempDir();
        var path = Path.Combine(dir, "watched.vrx");
        File.WriteAllBytes(path, file);
        Assert.Equal(score, Recording.Decode(file).Score);

        using var game = GameProcess.Start(dataDir: dir, extraArgs: $"--replay \"{path}\"");
        var shown = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplay"), 10_000);
        Assert.Equal("REPLAY", shown.Widget("txtReplay").Text);
        game.Press("4");
        var end = game.WaitFor(s => s.Number("scoreText") == score, 30_000);
        Assert.Equal(score, end.Number("scoreText"));
        Assert.Equal(score, game.WaitFrames(30).Number("scoreText"));
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public void R_on_the_start_panel_shows_the_best_game_and_Escape_comes_back_to_the_panel()
    {
        var (file, score) = Recordings.BotGame(score: 1);
        var dir = Paths.NewTempDir();
        Directory.CreateDirectory(Path.Combine(dir, "replays"));
        File.WriteAllBytes(Path.Combine(dir, "replays", GameModes.BestFileName(GameMode.OnePlayerPortrait)), file);

        using var game = GameProcess.Start(dataDir: dir);
        game.WaitFor(s => !s.Playing, 10_000);
        game.Press("r");
        var watching = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplay"), 10_000);
        Assert.Contains(watching.Widgets, w => w.Name == "txtReplay");
        game.Press("4");
        game.WaitFor(s => s.Number("scoreText") == score, 30_000);
        game.Press("Escape");
        var back = game.WaitFor(s => s.Widgets.All(w => w.Name != "txtReplay"), 10_000);
        Assert.False(back.Playing);
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void A_recording_of_other_rules_is_refused_with_both_versions()
    {
        var dir = Paths.NewTempDir();
        var path = Path.Combine(dir, "other.vrx");
        File.WriteAllBytes(path, Vorlix.Platform.ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "0.0+00000000", [1, 2, 3]));
        var (code, _, error) = Tools.RunArgs(Paths.Game, "--data-dir", dir, "--replay", path);
        Assert.Equal(1, code);
        Assert.Contains($"recorded under rules version {GameRules.Version + 1} (build 0.0+00000000), this game plays rules version {GameRules.Version}", error, StringComparison.Ordinal);
    }
}
