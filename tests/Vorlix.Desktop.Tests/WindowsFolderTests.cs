using System.Diagnostics;
using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The published Windows folder (VORLIX_TEST_GAME_WINE) run under Wine on the test screen, as a
/// player on Windows gets it: it starts, takes clicks and typing, plays, judges its own recordings
/// and leaves with 0; and it reads games recorded by the Linux build as that build does.
/// </summary>
public class WindowsFolderTests
{
    private const int DemoSeconds = 20;

    private static string LinuxFolderGame => Path.Combine(Paths.RepoRoot, "src", "Vorlix.Desktop", "bin", "Release", "net10.0", "linux-x64", "publish", "Vorlix");

    [SkippableFact]
    public void A_demo_game_plays_20_seconds_Escape_leaves_with_0_and_the_game_kept_verifies()
    {
        WineGame.Require();
        using var game = GameProcess.Start(extraArgs: "--demo");
        var state = game.WaitFor(s => s.Playing && s.Number("txtTime") >= DemoSeconds, (DemoSeconds + 40) * 1000);
        Assert.True(state.Playing && state.Number("txtTime") >= DemoSeconds, $"the demo game should play {DemoSeconds} s; its clock shows {state.Widgets.FirstOrDefault(w => w.Name == "txtTime")?.Text}");

        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit(30_000));
        var kept = Directory.GetFiles(Path.Combine(game.DataDir, "replays"), "game-*.vrx").Order(StringComparer.Ordinal).Last();
        Assert.Contains("\"matches\":true", Verify(WineCommand(["--verify", WineGame.WindowsPath(kept)])), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_players_game_is_judged_by_the_embedded_score_service_at_the_exit()
    {
        WineGame.Require();
        // A game without a name is kept for an exit that has one.
        var dir = Paths.NewTempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"USER_ID":"wine"}""");
        using var game = GameProcess.Start(dir);
        game.WaitFrames(10);
        game.Press("Return");
        Assert.True(game.WaitFor(s => s.Playing, 5_000).Playing, "Return on the start panel should start a game");
        // Untouched, the flyer falls and the game ends by itself.
        Assert.False(game.WaitFor(s => !s.Playing, 20_000).Playing, "the game should end when the flyer falls");

        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit(30_000));
        var replays = Path.Combine(dir, "replays");
        Assert.True(File.Exists(Path.Combine(replays, "sent-best.txt")), "the embedded score service should have judged the best game: " + game.StandardError);
        Assert.Contains("\"matches\":true", Verify(WineCommand(["--verify", WineGame.WindowsPath(Path.Combine(replays, "best-1p-portrait.vrx"))])), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_game_recorded_by_the_Linux_build_verifies_in_the_Windows_folder_with_the_same_hash()
    {
        WineGame.Require();
        var linux = LinuxFolderGame;
        Assert.True(File.Exists(linux) || !Tools.OnCi, $"the Linux release folder is not published at {linux} (.ci/publish makes it)");
        Skip.IfNot(File.Exists(linux), $"the Linux release folder is not published at {linux}");

        var dir = Paths.NewTempDir();
        var record = new ProcessStartInfo(linux, $"--data-dir \"{dir}\" --demo --seed 11") { RedirectStandardOutput = true, RedirectStandardError = true };
        TestDesktop.Apply(record);
        using (var p = Process.Start(record)!)
        {
            // A few seconds of a bot's game; SIGTERM then ends it through the exit sequence, which keeps the recording.
            Thread.Sleep(4_000);
            Tools.Signal(p.Id, "TERM");
            Assert.True(p.WaitForExit(20_000), "the Linux game did not leave on SIGTERM");
        }
        var recording = Directory.GetFiles(Path.Combine(dir, "replays"), "game-*.vrx").Single();

        var onLinux = Verify(new ProcessStartInfo(linux, $"--verify \"{recording}\""));
        var underWine = Verify(WineCommand(["--verify", WineGame.WindowsPath(recording)]));
        Assert.Contains("\"matches\":true", onLinux, StringComparison.Ordinal);
        Assert.Equal(Hash(onLinux), Hash(underWine));
        Assert.Equal(onLinux, underWine);
    }

    // The console's own code page would print the name as "???"; the verdict is read as UTF-8.
    [SkippableFact]
    public void A_players_name_in_any_script_prints_as_it_is()
    {
        WineGame.Require();
        const string Name = "가나다 Łódź";
        var recording = Path.Combine(Paths.NewTempDir(), "named.vrx");
        File.WriteAllBytes(recording, Recordings.TappedGame(Name));

        var verdict = Verify(WineCommand(["--verify", WineGame.WindowsPath(recording)]));
        Assert.Contains($"\"playerName\":\"{Name}\"", verdict, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_quick_click_on_Start_starts_a_game()
    {
        // SDL's event queue keeps a press and its release inside one frame on every system.
        WineGame.Require();
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        game.QuickClick(state.Widget("btnStart").Centre);
        state = game.WaitFor(s => s.Playing && s.Player(0) is not null, 5_000);
        Assert.True(state.Playing, "a quick click on Start should start a game");
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit(30_000));
    }

    [SkippableFact]
    public void A_name_typed_into_the_name_field_is_kept_when_the_game_leaves()
    {
        WineGame.Require();
        using var game = GameProcess.Start();
        var state = game.WaitFrames(10);
        game.Click(state.Widget("inputName").Centre);
        Assert.True(game.WaitFor(s => s.Widget("inputName").Focused, 5_000).Widget("inputName").Focused, "a click should focus the name field");
        game.Type("Ada7");
        state = game.WaitFor(s => s.Widget("inputName").Text == "Ada7", 5_000);
        Assert.Equal("Ada7", state.Widget("inputName").Text);

        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit(30_000));
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(game.DataDir, "settings.json")));
        Assert.Equal("Ada7", settings.RootElement.GetProperty("USER_ID").GetString());
    }

    private static ProcessStartInfo WineCommand(string[] args)
    {
        var info = WineGame.StartInfo(string.Join(' ', args.Select(a => $"\"{a}\"")));
        TestDesktop.Apply(info);
        return info;
    }

    /// <summary>The one line `--verify` prints, after checking it left with 0.</summary>
    private static string Verify(ProcessStartInfo info)
    {
        var (code, output, error) = Tools.Run(info, 60_000);
        Assert.True(code == 0, $"{info.FileName} {info.Arguments} left with {code}: {output}{error}");
        return output.Trim();
    }

    private static string Hash(string verdict)
    {
        using var doc = JsonDocument.Parse(verdict);
        return doc.RootElement.GetProperty("hash").GetString()!;
    }
}
