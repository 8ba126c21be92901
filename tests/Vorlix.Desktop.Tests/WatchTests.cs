/*
 * Plays recordings back in the game window and checks what the player sees during and after the
 * replay. Recordings.BotGame supplies a finished game and its score; the file is either named on
 * the command line or placed as the best game before the start, where R finds it. Tests follow the
 * replay through its txtReplay label, speed it up with 4, and leave with Escape. The last test
 * needs no window, as the recording is refused first.
 */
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
        // Ties the score returned with the bytes to the one stored in them, since the later checks
        // compare the screen with the former.
        Assert.Equal(score, Recording.Decode(file).Score);

        using var game = GameProcess.Start(dataDir: dir, extraArgs: $"--replay \"{path}\"");
        var shown = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplay"), 10_000);
        Assert.Equal("REPLAY", shown.Widget("txtReplay").Text);
        game.Press("4");
        var end = game.WaitFor(s => s.Number("scoreText") == score, 30_000);
        Assert.Equal(score, end.Number("scoreText"));
        // After 30 more frames the score must be unchanged, so a replay that merely passed through
        // this value fails.
        Assert.Equal(score, game.WaitFrames(30).Number("scoreText"));
        // A replay named on the command line ends the program at the first Escape; one opened with
        // R returns to the panel and needs a second.
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public void R_on_the_start_panel_shows_the_best_game_and_Escape_comes_back_to_the_panel()
    {
        var (file, score) = Recordings.BotGame(score: 1);
        var dir = Paths.NewTempDir();
        Directory.CreateDirectory(Path.Combine(dir, "replays"));
        // The file must be in place under the best-game name of this mode before the game starts,
        // since it is the game R is expected to show.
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

    [SkippableFact]
    public void Watching_leaves_the_game_as_it_stood_and_a_finished_replay_says_it_is_over()
    {
        var (file, _) = Recordings.BotGame(score: 1);
        var dir = Paths.NewTempDir();
        Directory.CreateDirectory(Path.Combine(dir, "replays"));
        File.WriteAllBytes(Path.Combine(dir, "replays", GameModes.BestFileName(GameMode.OnePlayerPortrait)), file);

        using var game = GameProcess.Start(dataDir: dir);
        var panel = game.WaitFor(s => !s.Playing, 10_000);
        game.Click(panel.Widget("inputName").Centre);
        game.WaitFor(s => s.Widget("inputName").Focused, 3_000);
        game.Type("abc");
        game.WaitFor(s => s.Widget("inputName").Text == "abc", 3_000);
        // Away from every widget: the field lets the keyboard go, so R is not a letter of the name.
        game.Click(new System.Numerics.Vector2(20, 20));
        // Taken only after the field lost the focus, because Shown includes the focus and this
        // state is compared with the one after the replay.
        var before = game.WaitFor(s => !s.Widget("inputName").Focused, 3_000);

        game.Press("r");
        game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplay"), 10_000);
        game.Press("4");
        Assert.Equal("REPLAY x4", game.WaitFor(s => s.Widget("txtReplay").Text == "REPLAY x4", 3_000).Widget("txtReplay").Text);
        game.Press("space");
        Assert.Equal("REPLAY x4 paused", game.WaitFor(s => s.Widget("txtReplay").Text.EndsWith("paused", StringComparison.Ordinal), 3_000).Widget("txtReplay").Text);
        // The second press lets the replay run on; left paused, it would never reach the end
        // awaited next.
        game.Press("space");
        var over = game.WaitFor(s => s.Widgets.Any(w => w.Name == "txtReplayEnd"), 30_000);
        Assert.Equal("Escape returns to the game", over.Widget("txtReplayLeave").Text);
        Assert.DoesNotContain(over.Widgets, w => w.Name is "pnlStart" or "btnStart");
        // The camera at rest: the ground is drawn where the game's own still camera draws it.
        var still = before.Sprites.Single(x => x.Name == "Ground");
        // Three samples, six frames apart, must all match the position before the replay, so a
        // camera still drifting would show up.
        Assert.All(Enumerable.Range(0, 3).Select(_ => game.WaitFrames(6).Sprites.Single(x => x.Name == "Ground")), g => Assert.Equal((still.CanvasX, still.CanvasY), (g.CanvasX, g.CanvasY)));

        game.Press("Escape");
        var back = game.WaitFor(s => s.Widgets.All(w => w.Name != "txtReplay"), 10_000);
        Assert.Equal(Shown(before), Shown(back));
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
        // The name typed before the replay must reach the settings file at the exit, so watching
        // has not cost the player's input.
        Assert.Contains("\"abc\"", File.ReadAllText(Path.Combine(dir, "settings.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// One line per widget with name, text, switch, focus and position. Comparing the joined text
    /// also catches a widget that was added, lost or moved in the order, and a failure shows where
    /// the two differ.
    /// </summary>
    private static string Shown(GameState state) => string.Join("\n", state.Widgets.Select(w => $"{w.Name} {w.Text} {w.On} {w.Focused} {w.X},{w.Y}"));

    [Fact]
    public void A_recording_of_other_rules_is_refused_with_both_versions()
    {
        var dir = Paths.NewTempDir();
        var path = Path.Combine(dir, "other.vrx");
        // The rules version is one above the game's own, and the body is just three bytes. The
        // refusal must therefore come from the header, which supplies the version and build quoted
        // in the message.
        File.WriteAllBytes(path, Vorlix.Platform.ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "0.0+00000000", [1, 2, 3]));
        var (code, _, error) = Tools.RunArgs(Paths.Game, "--data-dir", dir, "--replay", path);
        Assert.Equal(1, code);
        Assert.Contains($"recorded under rules version {GameRules.Version + 1} (build 0.0+00000000), this game plays rules version {GameRules.Version}", error, StringComparison.Ordinal);
    }
}
