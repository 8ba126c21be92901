/*
 * Works the options panel with keys, pad buttons and clicks in a headless game, then checks the
 * audio sources, camera, key bindings and stored settings. Open and Bind do the walking: Open
 * shows the panel and steps to a row, and Bind gives an action a new key and returns the status
 * line. Settings live in memory, except in the test that writes a real file and reads it with a
 * second game. The last tests compare state hashes and replay a recording, to show that options
 * change what a player sees and hears but not the course of play.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The options panel through the real scene: each option heard, seen or felt at once, kept, and never part of play.</summary>
public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static OptionsPanel Panel(Game game) => OptionsPanel.Of(game.Scene)!;

    /// <summary>Opens the panel with its key and walks Down to <paramref name="row"/>.</summary>
    private static OptionsPanel Open(Game game, int row = 0)
    {
        // Needs O to be bound to the options still, and the panel to be closed. The row check
        // below also proves that a fresh panel starts on row 0, since the Down taps are counted
        // from there.
        game.Host.TapKey(Key.O);
        var panel = Panel(game);
        Assert.True(panel.IsOpen);
        for (var i = 0; i < row; i++)
        {
            game.Host.TapKey(Key.Down);
        }
        Assert.Equal(row, panel.Chosen);
        return panel;
    }

    /// <summary>
    /// Rows 0 to 3 are music, effects, reduced motion and full screen, so the first action of
    /// PlayActions.All is on row 4 and the third on row 6.
    /// </summary>
    private static int Row(PlayAction action) => 4 + Array.IndexOf(PlayActions.All, action);

    /// <summary>Chooses an action's row, presses Space to make it wait, then presses <paramref name="key"/>; the panel's line after it.</summary>
    private static string Bind(Game game, PlayAction action, Key key)
    {
        // The panel must be open already, as the loop ends only when Down reaches the action's
        // row.
        var panel = Panel(game);
        while (panel.Chosen != Row(action))
        {
            game.Host.TapKey(Key.Down);
        }
        game.Host.TapKey(Key.Space);
        Assert.Equal(action, panel.Listening);
        game.Host.TapKey(key);
        // The wait ends whether the key was taken or refused, so callers tell the two apart by the
        // returned line: "Jump (1 player): J" against "M is already bound to Sound".
        Assert.Null(panel.Listening);
        return panel.view.Status.Text;
    }

    private static AudioSource Source(Game game, string name) => Source(game.Scene, name);

    private static AudioSource Source(Scene scene, string name) => scene.Objects.First(o => o.Name == name).GetComponent<AudioSource>()!;

    /// <summary>
    /// The rows cover music alone, effects alone, and both pushed past the end: twelve steps from
    /// 100 would give -20, but the volume stops at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 70, 100)]
    [InlineData(0, 4, 100, 60)]
    [InlineData(12, 12, 0, 0)]
    public void Left_on_a_volume_row_lowers_it_by_ten_on_its_source_at_once_and_keeps_it(int musicSteps, int effectSteps, int music, int effects)
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        // Declared after the game, so it is disposed before it.
        using var inGame = game.Enter();
        var musicSource = Source(game, "BackgroundMusic");
        // The music source has a volume of its own, which the option scales. It is read before any
        // change, while the option is at 100, to serve as the base for the check below.
        var first = musicSource.Volume;
        Open(game);

        for (var i = 0; i < musicSteps; i++)
        {
            game.Host.TapKey(Key.Left);
        }
        game.Host.TapKey(Key.Down);
        for (var i = 0; i < effectSteps; i++)
        {
            game.Host.TapKey(Key.Left);
        }

        // With a base of 0.6, three steps give 0.6 * 70 / 100 = 0.42. The effects source has a
        // base of 1, so its volume is the percentage itself.
        Assert.Equal(first * music / 100f, musicSource.Volume, 5);
        Assert.Equal(effects / 100f, Source(game, "SoundManager").Volume, 5);
        Assert.Equal(music.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel(game).view.Music.Value.Text);
        // Kept once changed (twelve steps down stop at 0).
        Assert.Equal(musicSteps > 0 ? music.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", settings.GetString("MusicVolume"));
        Assert.Equal(effectSteps > 0 ? effects.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", settings.GetString("EffectsVolume"));
    }

    [Fact]
    public void The_plus_and_minus_buttons_set_a_volume_and_the_sound_switch_still_silences_everything()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var panel = Open(game);
        game.Host.Click(panel.view.Effects.Down);
        game.Host.Click(panel.view.Effects.Down);
        // Two steps down and one up run 100, 90, 80, 90, which shows that both buttons work and
        // that they undo each other.
        game.Host.Click(panel.view.Effects.Up);
        Assert.Equal(0.9f, Source(game, "SoundManager").Volume, 5);
        game.Host.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(game.Host.Application.QuitRequested);
        game.StartGame();
        // The music must be sounding before M is pressed, or the silence checked afterwards would
        // prove nothing.
        Assert.NotNull(game.Host.Audio.SoundingOn("BackgroundMusic"));

        game.Host.TapKey(Key.M);

        Assert.False(game.Gm.isSoundPlay);
        Assert.Null(game.Host.Audio.SoundingOn("BackgroundMusic"));
    }

    [Fact]
    public void Reduced_motion_draws_the_view_at_rest_through_a_hit_and_a_game_end_and_the_blink_is_a_steady_tint()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!;
        // Taken before anything shakes, as the fixed point that Watch compares each frame with.
        var rest = camera.DrawnPosition;
        Open(game, row: 2);
        game.Host.TapKey(Key.Space);
        Assert.True(Panel(game).view.ReducedMotion.IsOn);
        game.Host.TapKey(Key.Escape);
        game.StartGame();
        var sprite = game.P0.GetComponent<SpriteRenderer>()!;
        Game.Hover(game.P0, 1f);

        // Causes a hit at the flyer's own position, which starts both the shake and the damage
        // tint.
        ItemManager.instance!.GetItemRock(game.P0.Position);
        var (moved, tints) = Watch(game, camera, rest, sprite, 0.5, hover: true);
        Assert.True(moved > 0, "play still shakes the camera it reads");
        Assert.True(tints.Count >= 20, $"the blink lasted {tints.Count} frames");
        // An ordinary blink would change colour within these frames; the first 20 tinted ones must
        // all have the damage colour. Later frames are left out of the check.
        Assert.All(tints.Take(20), c => Assert.Equal(Util.cDamageColor, c));

        // The end of the game is a second source of shaking. The flyer is no longer held in place,
        // and its tints are of no interest here.
        PlayfieldDrive.LosePlayer0(game);
        (moved, _) = Watch(game, camera, rest, sprite, 1.5, hover: false);
        Assert.True(moved > 0, "the game's end shakes the camera play reads");
    }

    /// <summary>Steps frames: the drawn view never leaves its rest; how many frames the camera object moved, and the flyer's tints while not white.</summary>
    private static (int Moved, List<Color> Tints) Watch(Game game, Camera camera, Vector3 rest, SpriteRenderer sprite, double seconds, bool hover)
    {
        // The camera has two positions: the one its object holds, which play reads and which may
        // shake, and the one drawn, which must equal rest after each step. Counting frames of the
        // first proves that a shake really took place while the drawn view stood still.
        var moved = 0;
        var tints = new List<Color>();
        var end = game.Host.Now + seconds;
        while (game.Host.Now < end)
        {
            game.Step();
            if (hover)
            {
                // Holds the flyer in place again after each step, so that it does not fall while
                // the tint is being watched.
                Game.Hover(game.P0, 1f);
            }
            Assert.Equal(rest, camera.DrawnPosition);
            moved += camera.Owner.Position != rest ? 1 : 0;
            if (sprite.Color != Color.White)
            {
                tints.Add(sprite.Color);
            }
        }
        return (moved, tints);
    }

    [Fact]
    public void A_rebound_jump_jumps_on_its_new_key_and_the_old_one_is_idle()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Open(game);
        Assert.Equal("Jump (1 player): J", Bind(game, PlayAction.Jump, Key.J));
        game.Host.TapKey(Key.Escape);
        game.StartGame();
        var body = game.P0.GetComponent<Body2D>()!;

        Game.Hover(game.P0, 1f);
        game.Host.TapKey(Key.Space);
        game.Host.TapKey(Key.W);
        // A flyer that is left alone falls, so a downward velocity means that neither key made it
        // jump.
        Assert.True(body.Velocity.Y < 0f, "Space and W were the old jump keys");

        Game.Hover(game.P0, 1f);
        game.Host.TapKey(Key.J);
        Assert.True(body.Velocity.Y > 0f, "J should jump");
    }

    /// <summary>
    /// The cases differ in why the key is taken: by another action, by the ghost, or by moving
    /// through panels. Left Shift clashes because both jumps belong to the two-player game, and the
    /// pad button shows that pads follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(PlayAction.Pause, Key.M, "M is already bound to Sound")]
    [InlineData(PlayAction.JumpRight, Key.LeftShift, "Left Shift is already bound to Jump (player 0)")]
    [InlineData(PlayAction.Start, Key.G, "G shows the ghost: choose another key")]
    [InlineData(PlayAction.Sound, Key.Down, "Down moves through the panels: choose another key")]
    [InlineData(PlayAction.Boards, Key.Pad1North, "pad Y is already bound to Options")]
    public void A_key_that_has_another_use_is_refused_with_a_line_that_says_which(PlayAction action, Key key, string line)
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        Open(game);
        // Kept as text, because a reference to the bindings would show any later change on both
        // sides of the comparison.
        var before = Bindings(Panel(game).options.Keys);

        Assert.Equal(line, Bind(game, action, key));

        Assert.Equal(before, Bindings(Panel(game).options.Keys));
        // Settings are named "Key" plus the action, such as KeyPause. An empty string means that
        // the refused key was not stored.
        Assert.Equal("", settings.GetString("Key" + action));
    }

    /// <summary>
    /// Puts the keys and the pad button of all actions into one string, so a single comparison
    /// finds a change to any of them.
    /// </summary>
    private static string Bindings(KeyBindings keys) =>
        string.Join(" / ", PlayActions.All.Select(a => string.Join(' ', keys.KeysOf(a)) + " " + keys.PadOf(a)));

    [Fact]
    public void Escape_while_a_row_waits_cancels_the_wait_and_leaves_neither_the_panel_nor_the_game()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var panel = Open(game);
        while (panel.Chosen != Row(PlayAction.Start))
        {
            game.Host.TapKey(Key.Down);
        }
        game.Host.TapKey(Key.Space);
        Assert.Equal(PlayAction.Start, panel.Listening);

        // Escape has two meanings in turn: the first press only ends the wait and leaves Enter
        // bound, and the second closes the panel.
        game.Host.TapKey(Key.Escape);

        Assert.Null(panel.Listening);
        Assert.True(panel.IsOpen);
        Assert.False(game.Host.Application.QuitRequested);
        Assert.Equal([Key.Return], panel.options.Keys.KeysOf(PlayAction.Start));
        game.Host.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        // Gives a quit that comes a moment after the key the time to show itself.
        game.Run(1);
        Assert.False(game.Host.Application.QuitRequested);
    }

    [Fact]
    public void One_key_serves_the_one_player_jump_and_a_players_jump_but_not_two_of_one_game()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Open(game);
        // Space is already the one-player jump, but that action and player 1's jump are not used
        // in the same game, so the key may serve both. Player 0's jump is used together with
        // player 1's, so there it is refused.
        Assert.Equal("Jump (player 1): Space", Bind(game, PlayAction.JumpRight, Key.Space));
        Assert.Equal("Space is already bound to Jump (player 1)", Bind(game, PlayAction.JumpLeft, Key.Space));
        game.Host.TapKey(Key.Escape);
        game.StartGame(dual: true);
        var p0 = game.P0.GetComponent<Body2D>()!;
        var p1 = game.P1.GetComponent<Body2D>()!;
        Game.Hover(game.P0, 1f);
        Game.Hover(game.P1, 3f);

        game.Host.TapKey(Key.Space);

        Assert.True(p1.Velocity.Y > 0f, "Space is player 1's now");
        Assert.True(p0.Velocity.Y < 0f, "player 0 keeps W");
    }

    [Fact]
    public void Reset_keys_brings_back_the_first_keys_and_a_pad_button_binds_as_a_key_does()
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        Open(game);
        // A pad button replaces only the pad side of the binding. The keyboard's O still opens the
        // options, which the later call to Open depends on.
        Bind(game, PlayAction.Options, Key.Pad1LeftShoulder);
        Bind(game, PlayAction.Start, Key.K);
        Assert.Equal("LB", Panel(game).view.Actions[Array.IndexOf(PlayActions.All, PlayAction.Options)].Pad.Text);
        game.Host.TapKey(Key.Escape);

        // The button was bound from pad 1 and is pressed here on pad 2, since a pad binding holds
        // for both.
        game.Host.TapKey(Key.Pad2LeftShoulder);
        Assert.True(Panel(game).IsOpen, "either pad's LB opens the options now");
        game.Host.TapKey(Key.Escape);
        game.Host.TapKey(Key.Pad1North);
        Assert.False(Panel(game).IsOpen, "Y was the options' button");
        game.Host.TapKey(Key.Return);
        Assert.False(game.Gm.isGameStart, "Enter no longer starts");

        Open(game);
        // Finds the reset row by comparing the row objects, so the test does not depend on how
        // many actions come before it.
        while (Panel(game).view.Rows[Panel(game).Chosen] != Panel(game).view.ResetKeys)
        {
            game.Host.TapKey(Key.Up);
        }
        game.Host.TapKey(Key.Space);
        Assert.True(Panel(game).options.Keys.IsDefault);
        // Reset writes the default's name to the settings rather than clearing the entry.
        Assert.Equal("Pad1Start", settings.GetString("PadStart"));
        game.Host.TapKey(Key.Escape);
        game.Host.TapKey(Key.K);
        Assert.False(game.Gm.isGameStart);
        game.Host.TapKey(Key.Return);
        Assert.True(game.Gm.isGameStart);
    }

    [Fact]
    public void The_key_line_under_exit_names_the_keys_as_bound()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var keys = game.Scene.Objects.First(o => o.Name == "txtKeys").GetComponent<Label>()!;
        // The label's text is read after a step, both here and after the rebinding, so that it has
        // had a frame to take up the current keys.
        game.Step();
        Assert.StartsWith("Enter play", keys.Text, StringComparison.Ordinal);
        Open(game);
        Bind(game, PlayAction.Start, Key.K);
        Bind(game, PlayAction.Pause, Key.F5);
        game.Step();
        Assert.StartsWith("K play", keys.Text, StringComparison.Ordinal);
        Assert.Contains("F5 pause", keys.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_kept_in_the_settings_file_and_read_back_at_the_next_start()
    {
        var path = Path.Combine(folder, "settings.json");
        // The inner scope disposes the first game before the second opens the same file, so the
        // values can only come from disk.
        using (var game = new Game(new JsonFileSettings(path, new MemoryLog())))
        {
            using var inGame = game.Enter();
            var panel = Open(game);
            // From the top row down: one step left makes music 90, two make effects 80, then Space
            // turns on reduced motion and full screen.
            game.Host.TapKey(Key.Left);
            game.Host.TapKey(Key.Down);
            game.Host.TapKey(Key.Left);
            game.Host.TapKey(Key.Left);
            game.Host.TapKey(Key.Down);
            game.Host.TapKey(Key.Space);
            game.Host.TapKey(Key.Down);
            game.Host.TapKey(Key.Space);
            Assert.True(game.Host.Screen.FullScreen);
            Bind(game, PlayAction.Jump, Key.J);
            Bind(game, PlayAction.Boards, Key.Pad1Back);
        }
        // No temporary file may be left beside the settings once they are written.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp*"));

        var log = new MemoryLog();
        using var again = new Game(new JsonFileSettings(path, log));
        using var inAgain = again.Enter();
        var options = Panel(again).options;
        Assert.Equal((90, 80, true, true), (options.MusicVolume, options.EffectsVolume, options.ReducedMotion, options.FullScreen));
        Assert.True(again.Host.Screen.FullScreen, "the window opens filling the screen");
        Assert.True(again.Scene.MainCamera!.DrawsAtRest);
        Assert.Equal([Key.J], options.Keys.KeysOf(PlayAction.Jump));
        Assert.Equal(Key.Pad1Back, options.Keys.PadOf(PlayAction.Boards));
        // The input turns J into Space, the jump's default key, so play receives the same key
        // whatever the player has bound.
        Assert.Equal(Key.Space, again.Host.Input.BoundTo(Key.J));
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(again.Host.Log.Lines, l => l.StartsWith("settings", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MusicVolume")]
    [InlineData("ReducedMotionYN")]
    public void A_number_where_the_game_keeps_text_falls_back_with_one_line(string key)
    {
        var settings = new MemorySettings();
        // Stored as a number, although the game keeps its options as text. Even 70, a volume that
        // would be valid as text, is not taken over.
        settings.SetInt(key, 70);
        using var game = new Game(settings);
        using var inGame = game.Enter();
        Assert.Equal((100, false), (Panel(game).options.MusicVolume, Panel(game).options.ReducedMotion));
        Assert.Single(game.Host.Log.Lines, l => l.StartsWith("settings: " + key + " is 70, not a text", StringComparison.Ordinal));
    }

    /// <summary>
    /// Besides plain nonsense, the cases hold values that are nearly right: 55 is in range but not
    /// a step of ten, "Space Flarp" has one good key and one unknown, "97" is a number in place of
    /// a key's name, "Pad1Start" is a pad button in a keyboard setting, and Return is a real key
    /// that Start already has.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", "loud")]
    [InlineData("MusicVolume", "55")]
    [InlineData("EffectsVolume", "110")]
    [InlineData("EffectsVolume", "-10")]
    [InlineData("ReducedMotionYN", "yes")]
    [InlineData("FullScreenYN", "1")]
    [InlineData("KeyJump", "Space Flarp")]
    [InlineData("KeyJump", "97")]
    [InlineData("KeyStart", "Pad1Start")]
    [InlineData("PadBoards", "B")]
    [InlineData("KeySound", "Return")]
    public void An_unreadable_value_falls_back_to_its_default_with_one_line(string key, string value)
    {
        var settings = new MemorySettings();
        settings.SetString(key, value);
        // A good value beside the bad one, to show how far a fallback reaches.
        settings.SetString("KeyPause", "F6");
        using var game = new Game(settings);
        using var inGame = game.Enter();
        var options = Panel(game).options;

        Assert.Equal((100, 100, false, false), (options.MusicVolume, options.EffectsVolume, options.ReducedMotion, options.FullScreen));
        Assert.False(game.Host.Screen.FullScreen);
        var fresh = new KeyBindings();
        // An unreadable value costs only its own setting, so Pause keeps F6. A clash between two
        // actions is different: then the keys go back to their defaults together, and F6 is lost
        // too.
        var expectPause = key == "KeySound" ? PlayActions.DefaultKeys(PlayAction.Pause) : [Key.F6];
        Assert.Equal(expectPause, options.Keys.KeysOf(PlayAction.Pause));
        Assert.All(PlayActions.All.Where(a => a != PlayAction.Pause), a => Assert.Equal(fresh.KeysOf(a), options.Keys.KeysOf(a)));
        Assert.All(PlayActions.All, a => Assert.Equal(fresh.PadOf(a), options.Keys.PadOf(a)));
        var lines = game.Host.Log.Lines.Where(l => l.StartsWith("settings", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // The line for a clash names the key as players see it, Enter for Return; the other lines
        // name the setting.
        Assert.Contains(key == "KeySound" ? "Enter" : key, lines[0], StringComparison.Ordinal);
    }
    /// <summary>One game of taps on the jump key, started with the start key, left with Escape: its file and its hashes.</summary>
    private static (byte[] File, uint[] Hashes) PlayTaps(Game game, Key start, Key jump)
    {
        // Fourteen rounds of 0.55 s make about 7.7 s, in which the recorder adds one hash per
        // second. Both callers must tap at the same moments for their hashes to be comparable, so
        // only the keys are parameters.
        game.Host.TapKey(start);
        Assert.True(game.Gm.isGameStart);
        for (var i = 0; i < 14; i++)
        {
            game.Run(0.55);
            game.Host.TapKey(jump);
        }
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        return (game.Recorder.LastFile!, game.Recorder.SecondHashes.ToArray());
    }

    [Fact]
    public void A_game_with_every_option_changed_is_the_game_of_the_first_options_and_verifies_where_none_were_changed()
    {
        // The same seed as the plain game below; without it the two would differ for reasons that
        // have nothing to do with options.
        using var changed = new Game(seed: 23);
        using var inChanged = changed.Enter();
        var panel = Open(changed);
        changed.Host.TapKey(Key.Left);
        changed.Host.TapKey(Key.Down);
        changed.Host.TapKey(Key.Left);
        changed.Host.TapKey(Key.Down);
        changed.Host.TapKey(Key.Space);
        changed.Host.TapKey(Key.Down);
        changed.Host.TapKey(Key.Space);
        foreach (var (action, key) in new[] { (PlayAction.Jump, Key.J), (PlayAction.Start, Key.K), (PlayAction.Pause, Key.F5), (PlayAction.Sound, Key.N), (PlayAction.Boards, Key.Pad1Back), (PlayAction.Options, Key.F2), (PlayAction.FullScreen, Key.F9) })
        {
            // The status line puts "pad" before a pad button's name. Pad1Back is the only one in
            // this list, so replacing "Back" leaves the other names as they are.
            Assert.Equal($"{PlayActions.Name(action)}: {KeyNames.Of(key).Replace("Back", "pad Back", StringComparison.Ordinal)}", Bind(changed, action, key));
        }
        changed.Host.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        var (file, hashes) = PlayTaps(changed, Key.K, Key.J);

        using var plain = new Game(seed: 23);
        using var inPlain = plain.Enter();
        var (_, plainHashes) = PlayTaps(plain, Key.Return, Key.Space);

        // Guards the comparison: two very short games could have equal hashes and prove little.
        Assert.True(hashes.Length >= 5, $"the game lasted {hashes.Length} s");
        Assert.Equal(plainHashes, hashes);
        var verdict = ReplayVerifier.Verify(file);
        Assert.Equal(ReplayOutcome.Matches, verdict.Outcome);
    }

    [Fact]
    public void A_recording_watched_in_the_window_is_seen_and_heard_with_the_players_options_and_writes_none_of_its_settings()
    {
        // Declared outside the block, so the recording outlives the game that made it.
        byte[] file;
        using (var game = new Game(seed: 4))
        {
            using var inGame = game.Enter();
            (file, _) = PlayTaps(game, Key.Return, Key.Space);
        }
        var player = new MemorySettings();
        player.SetString(PlayerOptions.ReducedMotionKey, "Y");
        player.SetString(PlayerOptions.MusicVolumeKey, "40");
        // A known score in the settings, so that a replay storing its own result would alter the
        // dictionary compared at the end.
        player.SetInt("iTopScore", 0);
        // A copy, which later writes to the settings do not reach.
        var before = player.Values.ToDictionary();

        var run = ReplayRun.Create(Recording.Decode(file), ReplayServices.Shown(new SilentAudioDevice(), new HeadlessScreen(), new MemoryLog(), player));
        using (run.Scene.Enter())
        {
            run.Prepare();
            while (!run.Finished)
            {
                run.StepNext();
                Assert.True(run.Scene.MainCamera!.DrawsAtRest);
            }
            // The player's 40 percent times the music's base of 0.6 gives 0.24, so the option is
            // applied in a replay as it is in play.
            Assert.Equal(0.4f * 0.6f, Source(run.Scene, "BackgroundMusic").Volume, 5);
        }

        Assert.Equal(before, player.Values.ToDictionary());
    }
}
