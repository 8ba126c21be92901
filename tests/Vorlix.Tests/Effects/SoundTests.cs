/*
 * Checks which clips the effects and music players send to the headless host's audio log, and in
 * what order. A table of operations drives one theory that calls each by name with sound on and
 * off, while the facts play through a scene and look at overlaps, game over and a muted game. The
 * log grows for as long as a game lives, so a test that cares about one action notes the event
 * count beforehand and reads only what follows. SoundYN has to be in the settings before the game
 * is built.
 */
using System.Reflection;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>The effects and music players of the real scene, as the recording audio device hears them.</summary>
public class SoundTests
{
    /// <summary>
    /// These must equal the source names in the audio log. Call also compares against Effects to
    /// choose the object it invokes.
    /// </summary>
    private const string Effects = "SoundManager";
    private const string Music = "BackgroundMusic";

    /// <summary>
    /// Columns are source, method, whether the sound setting gates it, expected clip and expected
    /// kind of play. Clip names do not always follow method names: Play_ButtonClick3 expects
    /// jingle_chim. Play_RewardMany is the one effects row that expects Play instead of
    /// PlayOneShot.
    /// </summary>
    public static TheoryData<string, string, bool, string, AudioEventKind> Operations() => new()
    {
        { Effects, nameof(SoundManager_high.Play_Beep_O), false, "beep_o", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Beep_X), false, "beep_x", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_ButtonClick), true, "button_click", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_ButtonClick2), true, "button_click2", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_ButtonClick3), true, "jingle_chim", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_ButtonClick4), false, "jingle_chim2", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Dingdong), true, "dingdong", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Coin), true, "coin", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Wrong), true, "wrong", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_EndingPerfect), false, "perfect_end", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_StartGame), true, "start_game", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_EndingFailed), true, "failed_end", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_RewardMany), false, "reward_many", AudioEventKind.Play },
        { Effects, nameof(SoundManager_high.Play_ShowMenu), false, "show_menu", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Start), true, "jingle_chim3", AudioEventKind.PlayOneShot },
        { Effects, nameof(SoundManager_high.Play_Intro), false, "intro", AudioEventKind.PlayOneShot },
        { Music, nameof(Sound_Background.PlaySound_Background1), true, "background1", AudioEventKind.Play },
        { Music, nameof(Sound_Background.PlaySound_Intro), false, "background_intro", AudioEventKind.Play },
        { Music, nameof(Sound_Background.PlaySound_Intro_oneshot), false, "background_intro", AudioEventKind.PlayOneShot },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_play_stops_its_source_first_and_the_gated_ones_stay_silent_with_sound_off(string source, string operation, bool gated, string clip, AudioEventKind kind)
    {
        // Each setting gets its own game and settings, so nothing logged in the sound-on pass can
        // reach the sound-off pass.
        foreach (var soundOn in new[] { true, false })
        {
            var settings = new MemorySettings();
            settings.SetString("SoundYN", soundOn ? "Y" : "N");
            using var game = new Game(settings);
            using var inGame = game.Enter();
            var audio = game.Host.Audio;
            // Entering the scene already logs events, such as the music's Stop, so they are
            // skipped when the result is read.
            var before = audio.Events.Count;

            Call(source, operation);

            var heard = audio.Events.Skip(before).ToList();
            // A gated operation with sound off must not log even the Stop, so the gate has to come
            // before the source is touched. Play_Coin under "N" gives an empty list, while
            // Play_Intro under "N" still gives Stop and PlayOneShot.
            if (gated && !soundOn)
            {
                Assert.Empty(heard);
                continue;
            }
            // Exactly two events are allowed, and the Stop carries no clip. An extra event or the
            // reverse order fails.
            Assert.Equal([(source, AudioEventKind.Stop, (string?)null), (source, kind, clip)], heard.Select(e => (e.Source, e.Kind, e.Clip)));
            Assert.Equal(clip, audio.SoundingOn(source));
        }
    }

    [Fact]
    public void A_jump_click_then_a_coin_in_the_same_frame_leaves_only_the_coin_sounding()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        var audio = game.Host.Audio;
        var before = audio.Events.Count;

        // No Step separates the two calls, which puts both sounds in one frame.
        Player0.instance!.Jump();
        SoundManager_high.instance!.Play_Coin();

        Assert.Equal("coin", audio.SoundingOn(Effects));
        Assert.Equal(
            [AudioEventKind.Stop, AudioEventKind.PlayOneShot, AudioEventKind.Stop, AudioEventKind.PlayOneShot],
            audio.Events.Skip(before).Where(e => e.Source == Effects).Select(e => e.Kind));
        // OfType drops the null clips of the Stop events. No source filter is applied here, so a
        // clip started on the music source would fail this too.
        Assert.Equal(["button_click", "coin"], audio.Events.Skip(before).Select(e => e.Clip).OfType<string>());
    }

    [Fact]
    public void A_carrot_taken_right_after_a_jump_cuts_the_click_and_the_score_sound_off()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        PlayfieldDrive.HoverPlayers(game);
        game.Step();

        Player0.instance!.Jump();
        // The carrot appears at the player's own position, so the next Step collects it and plays
        // the coin sound over the click.
        ItemManager.instance!.GetItemVegetable(game.P0.Position);
        game.Step();

        Assert.Equal(2, game.Gm.iScore);
        Assert.Equal("coin", game.Host.Audio.SoundingOn(Effects));
    }

    [Fact]
    public void With_sound_off_a_whole_game_makes_no_gated_sound_but_an_ungated_one_still_plays()
    {
        var settings = new MemorySettings();
        settings.SetString("SoundYN", "N");
        using var game = new Game(settings);
        using var inGame = game.Enter();
        game.StartGame();
        Player0.instance!.Jump();
        PlayfieldDrive.HoverPlayers(game);
        ItemManager.instance!.GetItemVegetable(game.P0.Position);
        game.Step();
        // The score of 2 proves the carrot was really taken; without it the silence below could
        // just mean that nothing happened.
        Assert.Equal(2, game.Gm.iScore);
        PlayfieldDrive.EndGame(game);

        // Played is checked from the game's creation onward, so it covers the music, the jump, the
        // pickup and the game over together.
        Assert.Empty(game.Host.Audio.Played);

        SoundManager_high.instance!.Play_Intro();
        Assert.Equal(["intro"], game.Host.Audio.Played);
    }

    [Fact]
    public void Each_game_starts_its_music_from_the_beginning_and_the_game_over_stops_it()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var audio = game.Host.Audio;
        // Entering the scene only stops the music source; nothing plays on it before a game
        // starts.
        Assert.Equal([AudioEventKind.Stop], audio.Events.Where(e => e.Source == Music).Select(e => e.Kind));

        game.StartGame();
        PlayfieldDrive.EndGame(game);
        Assert.Null(audio.SoundingOn(Music));
        Assert.Equal("failed_end", audio.SoundingOn(Effects));
        // Counted between the two games, so the list below holds only what the second start does
        // to the music.
        var before = audio.Events.Count;
        game.StartGame();

        var music = audio.Events.Skip(before).Where(e => e.Source == Music).ToList();
        Assert.Equal([(AudioEventKind.Stop, (string?)null), (AudioEventKind.Play, "background1")], music.Select(e => (e.Kind, e.Clip)));
        Assert.Equal("background1", audio.SoundingOn(Music));
        // Checked over the whole log: the music is stopped and played anew, never paused, which is
        // why it begins at the start each time.
        Assert.DoesNotContain(audio.Events, e => e.Kind == AudioEventKind.Pause);
    }

    [Fact]
    public void Players_without_an_audio_source_play_nothing_and_throw_nothing()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        // This object gets both players but no audio source, so each call below has to cope with
        // having nothing to play on.
        var bare = game.Scene.CreateObject("Bare");
        var music = bare.AddComponent<Sound_Background>();
        var effects = bare.AddComponent<SoundManager_high>();
        game.Step();
        var before = game.Host.Audio.Events.Count;

        music.PlaySound_Background_Pause();
        music.PlaySound_Background1();
        music.PlaySound_Intro();
        music.PlaySound_Intro_oneshot();
        effects.Play_Coin();
        effects.Play_RewardMany();
        effects.Play_Intro();

        Assert.Null(music.myAudio);
        Assert.Equal(before, game.Host.Audio.Events.Count);
        // The added components must not take over the static instances, which the other tests use
        // to reach the scene's own players.
        Assert.NotSame(music, Sound_Background.instance);
        Assert.NotSame(effects, SoundManager_high.instance);
    }

    private static void Call(string source, string operation)
    {
        // Only public parameterless instance methods are found. A method that gains a parameter
        // still satisfies nameof in the table but makes GetMethod return null, so the row fails
        // here when run.
        object target = source == Effects ? SoundManager_high.instance! : Sound_Background.instance!;
        target.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(target, null);
    }
}
