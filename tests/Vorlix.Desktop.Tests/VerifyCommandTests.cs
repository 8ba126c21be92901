/*
 * Runs the built game as a child process with `--verify` on a set of files and checks its exit
 * code, standard output and standard error. The single test writes recordings into a temporary
 * folder, passes each path to `Verify`, and compares the JSON verdict with the same recording
 * decoded in the test process. A good recording comes first, then one with a changed score, then
 * files that cannot be judged at all.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>The built game verifies a recording without a display: one JSON line, exit 0, 4 or 1.</summary>
public class VerifyCommandTests
{
    [Fact]
    public void A_recording_verifies_without_a_display_and_a_changed_or_broken_one_does_not()
    {
        var dir = Paths.NewTempDir();
        var good = Path.Combine(dir, "good.vrx");
        File.WriteAllBytes(good, Recordings.TappedGame());
        var recording = Recording.Decode(File.ReadAllBytes(good));
        var forged = Path.Combine(dir, "forged.vrx");
        // Only the score differs: the seed, frames and hashes are copied unchanged, so a recorded
        // score of 12 would be claimed as 17. The file still decodes, which makes the verdict
        // depend on comparing the claim with the replay.
        File.WriteAllBytes(forged, new Recording
        {
            Seed = recording.Seed,
            Start = recording.Start,
            State = recording.State,
            Frames = recording.Frames,
            Ghost = recording.Ghost,
            End = recording.End,
            Score = recording.Score + 5,
            Score2 = recording.Score2,
            SecondHashes = recording.SecondHashes,
            FinalHash = recording.FinalHash,
        }.Encode());
        var garbage = Path.Combine(dir, "garbage.vrx");
        File.WriteAllText(garbage, "not a game");

        var (code, output, _) = Verify(good);
        Assert.Equal(0, code);
        using (var line = JsonDocument.Parse(output))
        {
            var json = line.RootElement;
            Assert.True(json.GetProperty("matches").GetBoolean());
            Assert.Equal(recording.Score, json.GetProperty("score").GetInt32());
            Assert.Equal(recording.Seed, json.GetProperty("seed").GetInt32());
            Assert.Equal(recording.Frames.Count, json.GetProperty("frames").GetInt32());
            // These values are checked for presence only; the name is passed as the message, so a
            // failure tells which property is absent.
            foreach (var name in new[] { "seconds", "score2", "hash", "runSeconds" })
            {
                Assert.True(json.TryGetProperty(name, out _), name);
            }
            // Both versions, each by its name: the file's format and the rules it was played under.
            Assert.Equal(Recording.FormatVersion, json.GetProperty("formatVersion").GetInt32());
            Assert.Equal(GameRules.Version, json.GetProperty("rulesVersion").GetInt32());
        }

        (code, output, _) = Verify(forged);
        Assert.Equal(ReplayVerdict.ExitDiffers, code);
        Assert.False(JsonDocument.Parse(output).RootElement.GetProperty("matches").GetBoolean());

        string error;
        (code, output, error) = Verify(garbage);
        Assert.Equal(ReplayVerdict.ExitUnreadable, code);
        Assert.Contains("not a recording of this game", error, StringComparison.Ordinal);
        // `Verify` trims the output, so this demands that nothing but white space was printed: an
        // unreadable file gives a reason on standard error and no JSON line.
        Assert.Equal("", output);

        // A stranger's build text that would retitle and clear a terminal, and print a line of its own.
        var hostile = Path.Combine(dir, "hostile.vrx");
        // The container is packed properly but names a rules version one above the game's, and its
        // payload is three arbitrary bytes. The refusal quotes the build text, which is how that
        // text reaches the terminal.
        File.WriteAllBytes(hostile, Vorlix.Platform.ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1,
            "1.0\u001b]0;owned\u0007\u001b[2J\r\nverified OK\u009b", [1, 2, 3]));
        (code, output, error) = Verify(hostile);
        Assert.Equal(ReplayVerdict.ExitUnreadable, code);
        // The error's own line ending is a control character too, so it is trimmed before every
        // remaining character is checked. U+009B counts as control as well, though it lies above
        // ASCII.
        Assert.DoesNotContain(error.TrimEnd(), char.IsControl);
        Assert.Contains(@"1.0\u001b]0;owned\u0007\u001b[2J\u000d\u000averified OK\u009b", error, StringComparison.Ordinal);

        (code, _, error) = Verify(Path.Combine(dir, "missing.vrx"));
        Assert.Equal(ReplayVerdict.ExitUnreadable, code);
        Assert.Contains("missing.vrx", error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Verify(string file)
    {
        var info = new ProcessStartInfo(Paths.Game) { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("--verify");
        info.ArgumentList.Add(file);
        // This edits the child's copy of the environment only; the test process keeps its display
        // for other tests.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info)!;
        // Both pipes are drained while the child runs. If one were left unread and filled up, the
        // child would block on writing and the wait below would run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the verification did not end");
        return (p.ExitCode, output.Result.Trim(), error.Result);
    }
}
