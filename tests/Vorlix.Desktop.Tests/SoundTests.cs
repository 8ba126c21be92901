namespace Vorlix.Desktop.Tests;

/// <summary>What reaches the sound device during a game, recorded from the null sink's monitor.</summary>
public class SoundTests
{
    private const int TuneWindowMs = 250;
    private const int ClickWindowMs = 10;

    /// <summary>Starts a game, presses Space a few times, and records it all.</summary>
    private static SoundRecording PlayAndRecord(string? settings, bool pressM)
    {
        var dir = Paths.NewTempDir();
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        }
        using var game = GameProcess.Start(dir);
        game.WaitFrames(10);
        if (pressM)
        {
            game.Press("m");
            Assert.False(game.WaitFor(s => !s.Widget("Toggle_Sound").On, 2_000).Widget("Toggle_Sound").On, "M should turn the sound off");
        }
        // Recording starts before Return, so the opening of the game is inside it. The four waits
        // of 450 ms and the last 600 ms add up to 2.4 s, which is why callers can demand more than
        // 1.5 s.
        var recording = SoundRecording.Start(dir);
        game.Press("Return");
        game.WaitFor(s => s.Playing, 3_000);
        for (var i = 0; i < 4; i++)
        {
            Thread.Sleep(450);
            game.Press("space");
        }
        Thread.Sleep(600);
        return recording.Stop();
    }

    [SkippableFact]
    public void With_sound_on_a_game_plays_its_tune_and_a_click_on_each_jump()
    {
        using var rec = PlayAndRecord(settings: null, pressM: false);
        Assert.True(rec.Seconds > 1.5, $"the recording is {rec.Seconds:F1} s long");

        // The tune: below 1.2 kHz there is steady sound, pitched in its range, in nearly every window of the game.
        var low = rec.Filtered(1_200, highPass: false);
        var rms = rec.Rms(low, TuneWindowMs);
        var hz = rec.ZeroCrossingHz(low, TuneWindowMs);
        // Skips 1000 / 250 = 4 windows, the first second, where the game may not have started yet.
        var game = Enumerable.Range(0, rms.Length).Skip(1_000 / TuneWindowMs).ToList();
        var tuned = game.Count(k => rms[k] > 0.005 && hz[k] is > 100 and < 1_000);
        Assert.True(tuned >= game.Count * 0.8, $"the tune should sound throughout: {tuned} of {game.Count} windows; rms {string.Join(' ', rms.Select(r => r.ToString("F3")))}; Hz {string.Join(' ', hz.Select(h => h.ToString("F0")))}");

        // The click: short bursts above 1.5 kHz whose crossings say 2-3 kHz.
        var high = rec.Filtered(1_500, highPass: true);
        var hiRms = rec.Rms(high, ClickWindowMs);
        var hiHz = rec.ZeroCrossingHz(high, ClickWindowMs);
        // The median window stands for the background, since clicks fill only a small part of the
        // recording. A floor of 0.0005 leaves the limit at 0.01, while a floor of 0.002 raises it
        // to 0.016.
        var floor = hiRms.Order().ElementAt(hiRms.Length / 2);
        var loud = hiRms.Select((r, k) => r > Math.Max(0.01, floor * 8) && hiHz[k] is > 1_700 and < 3_300).ToArray();
        var bursts = new List<int>();
        for (var k = 0; k < loud.Length; k++)
        {
            // A burst is counted at its first loud window only: quiet, loud, loud, loud, quiet
            // gives one burst of 30 ms.
            if (loud[k] && (k == 0 || !loud[k - 1]))
            {
                var length = loud.Skip(k).TakeWhile(x => x).Count();
                bursts.Add(length * ClickWindowMs);
            }
        }
        Assert.True(bursts.Count >= 4, $"four jumps should make four clicks; bursts (ms): {string.Join(' ', bursts)}, high floor {floor:F4}");
        Assert.True(bursts.Count(ms => ms <= 120) >= 4, $"each click is short; bursts (ms): {string.Join(' ', bursts)}");
    }

    [SkippableTheory]
    [InlineData("{\"SoundYN\":\"N\"}", false)]
    [InlineData(null, true)]
    public void With_sound_off_a_game_is_silent(string? settings, bool pressM)
    {
        using var rec = PlayAndRecord(settings, pressM);
        Assert.True(rec.Seconds > 1.5, $"the recording is {rec.Seconds:F1} s long");
        Assert.True(rec.Peak() < 0.002, $"nothing should play; the loudest sample was {rec.Peak():F4}");
    }

    /// <summary>
    /// The speakers change mid-game (a headset plugged in becomes the default, then the old device is
    /// unplugged): the game plays on, and its sound comes out of the new device.
    /// </summary>
    /// <summary>Nothing sounds on the untouched start panel: its stream goes, and the game's tune comes with the next key.</summary>
    [SkippableFact]
    public void A_silent_start_panel_lets_the_sound_device_go_and_a_game_takes_it_up_again()
    {
        Tools.Require("parec", "pactl");
        var dir = Paths.NewTempDir();
        using var game = GameProcess.Start(dir);
        bool Streaming() => Tools.Run("pactl", "list sink-inputs").Output.Contains($"application.process.id = \"{game.Pid}\"", StringComparison.Ordinal);
        var end = Environment.TickCount64 + 10_000;
        var seen = false;
        while (Environment.TickCount64 < end && (!seen || Streaming()))
        {
            seen |= Streaming();
            Thread.Sleep(100);
        }
        Assert.True(seen, "the game should open a stream once its sounds are made");
        Assert.False(Streaming(), "the silent start panel should let its stream go");

        var recording = SoundRecording.Start(dir);
        game.Press("Return");
        game.WaitFor(s => s.Playing, 3_000);
        Thread.Sleep(1_500);
        using var rec = recording.Stop();
        Assert.True(Streaming(), "a game under way should have its stream again");
        Assert.True(rec.Peak() > 0.01, $"the game's tune should play; the loudest sample was {rec.Peak():F4}");
    }

    /// <summary>The options panel's rows, in the order Down goes through them.</summary>
    private static readonly string[] OptionRows =
    [
        "rowMusicVolume", "rowEffectsVolume", "toggleReducedMotion", "toggleFullScreen",
        "rowKeyJump", "rowKeyJumpLeft", "rowKeyJumpRight", "rowKeyStart", "rowKeyPause", "rowKeySound", "rowKeyBoards", "rowKeyOptions", "rowKeyFullScreen",
        "btnResetKeys", "btnOptionsBack",
    ];

    /// <summary>
    /// The panels read a key as "went down this frame": the window's thread must not stop while the
    /// silent start panel lets its stream go, or the presses made meanwhile land in one frame and
    /// count once. Down is pressed from while the stream plays until after it has gone.
    /// </summary>
    [SkippableFact]
    public void Every_key_pressed_while_the_sound_device_is_let_go_counts()
    {
        Tools.Require("parec", "pactl");
        using var game = GameProcess.Start();
        bool Streaming() => Tools.Run("pactl", "list sink-inputs").Output.Contains($"application.process.id = \"{game.Pid}\"", StringComparison.Ordinal);
        game.Press("o");
        game.WaitFor(s => s.Widgets.Any(w => w.Name == "pnlOptions"), 5_000);
        var end = Environment.TickCount64 + 10_000;
        while (!Streaming() && Environment.TickCount64 < end)
        {
            Thread.Sleep(20);
        }
        Assert.True(Streaming(), "the game should open a stream once its sounds are made");

        var (presses, after) = (0, 0);
        while (after < 4 && presses < 60)
        {
            game.Press("Down");
            presses++;
            after += Streaming() ? 0 : 1;
        }
        Assert.True(after == 4, $"the silent start panel should let its stream go ({presses} presses made while it played)");

        var expected = OptionRows[presses % OptionRows.Length];
        var state = game.WaitFrames(5);
        var row = state.Widget(expected);
        var ring = state.Widget("ringOptions0");
        var at = OptionRows.FirstOrDefault(name => state.Widgets.Any(w => w.Name == name && MathF.Abs(w.Y - 4 - ring.Y) < 1 && MathF.Abs(w.X - 4 - ring.X) < 1)) ?? "none";
        Assert.True(at == expected, $"{presses} presses of Down should choose {expected}; the ring is round {at} (row at {row.X},{row.Y}, ring at {ring.X},{ring.Y})");
        game.Press("Escape");
    }

    /// <summary>
    /// The speakers change mid-game (a headset plugged in becomes the default, then the old device is
    /// unplugged): the game plays on, and its sound comes out of the new device.
    /// </summary>
    [SkippableFact]
    public void A_game_whose_device_is_unplugged_plays_on_through_the_new_default_device()
    {
        Tools.Require("parec", "pactl");
        var dir = Paths.NewTempDir();
        using var game = GameProcess.Start(dir);
        game.WaitFrames(10);
        game.Press("Return");
        game.WaitFor(s => s.Playing, 3_000);
        Thread.Sleep(500);
        // pactl prints the index of the module it loaded, which the cleanup needs to unload it.
        var module = Tools.Run("pactl", "load-module module-null-sink sink_name=second_sink").Output.Trim();
        try
        {
            var recording = SoundRecording.Start(dir, "second_sink");
            Tools.Run("pactl", "set-default-sink second_sink");
            // Each line is tab-separated with the module index first, so the part before the first
            // tab is what unload-module takes.
            var old = Tools.Run("pactl", "list short modules").Output.Split('\n').First(l => l.Contains("sink_name=test_sink", StringComparison.Ordinal)).Split('\t')[0];
            Tools.Run("pactl", $"unload-module {old}");
            // Read after the old sink is gone, so a higher frame later shows the game outlived the
            // loss.
            var before = game.State().Frame;
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(400);
                game.Press("space");
            }
            using var rec = recording.Stop();
            var after = game.WaitFrames(10);
            Assert.True(after.Frame > before, "the game should play on");
            Assert.True(rec.Peak() > 0.01, $"the new default device should carry the game's sound; the loudest sample was {rec.Peak():F4}");
        }
        finally
        {
            // The other sound tests record from the first device: it is plugged in again.
            if (!Tools.Run("pactl", "list short sinks").Output.Contains("test_sink", StringComparison.Ordinal))
            {
                // Needed only if the old sink was really unloaded; after an earlier failure it is
                // still listed, and loading it again would make a second one.
                Tools.Run("pactl", "load-module module-null-sink sink_name=test_sink");
            }
            Tools.Run("pactl", "set-default-sink test_sink");
            Tools.Run("pactl", $"unload-module {module}");
        }
    }
}
