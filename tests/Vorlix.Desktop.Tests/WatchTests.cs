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

    [Fact]
    public void A_file_that_is_not_a_recording_of_this_build_is_refused_with_a_reason()
    {
        var dir = Paths.NewTempDir();
        var path = Path.Combine(dir, "other.vrx");
        File.WriteAllBytes(path, ReplayContainerWithBuild("0.0-00000000"));
        var (code, _, error) = Tools.RunArgs(Paths.Game, "--data-dir", dir, "--replay", path);
        Assert.Equal(1, code);
        Assert.Contains("recorded by build 0.0-00000000", error, StringComparison.Ordinal);
    }

    private static byte[] ReplayContainerWithBuild(string build) =>
        Vorlix.Platform.ReplayContainer.Pack(Recording.FormatVersion, build, [1, 2, 3]);
}
