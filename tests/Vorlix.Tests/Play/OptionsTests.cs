/*
 * Works the start panel's toggles by click, by key or by setting them directly, and reads the
 * effects from the game manager, the settings, the sound events, the screen's history and the
 * static speeds in Util. Clicks are used while the start panel is up; during a game the tests set
 * IsOn and rely on its change notification. A change of direction or of two-player mode applies
 * the direction's starting speeds again, so the tables of cases list whole sequences of toggles,
 * not just their end state.
 */
using System.Numerics;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>The option toggles of the start panel: sound (remembered), two-player mode and the screen direction.</summary>
public class OptionsTests
{
    /// <summary>
    /// A missing or empty value counts as on, and otherwise only a capital Y does: "y" and "yes"
    /// both read as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Y", true)]
    [InlineData("N", false)]
    [InlineData("y", false)]
    [InlineData("yes", false)]
    public void The_stored_sound_choice_is_read_at_start_up(string? stored, bool on)
    {
        var settings = new MemorySettings();
        if (stored is not null)
        {
            settings.SetString("SoundYN", stored);
        }

        using var game = new Game(settings);
        using var inGame = game.Enter();

        Assert.Equal(on, game.Gm.isSoundPlay);
        Assert.Equal(on, game.Gm.Toggle_Sound.IsOn);
        // Even with sound on, no music plays until a game starts.
        Assert.Null(game.Host.Audio.SoundingOn("BackgroundMusic"));
        game.Host.Click(game.Gm.Toggle_Sound);
        // The click writes the opposite of the choice that was read, which also replaces odd
        // values such as "yes" with "Y".
        Assert.Equal(on ? "N" : "Y", settings.GetString("SoundYN"));
        Assert.Equal(!on, game.Gm.isSoundPlay);
    }

    [Fact]
    public void Sound_off_stops_the_music_at_once_and_on_starts_it_from_the_beginning_even_on_the_start_panel()
    {
        var settings = new MemorySettings();
        using var game = new Game(settings);
        using var inGame = game.Enter();
        var audio = game.Host.Audio;
        game.StartGame();
        Assert.Equal("background1", audio.SoundingOn("BackgroundMusic"));

        // The toggle lives on the start panel; during a game only its change notification can reach it.
        game.Gm.Toggle_Sound.IsOn = false;

        Assert.Null(audio.SoundingOn("BackgroundMusic"));
        Assert.Equal(AudioEventKind.Stop, audio.Events.Last(e => e.Source == "BackgroundMusic").Kind);
        Assert.Equal("N", settings.GetString("SoundYN"));
        Assert.False(game.Gm.isSoundPlay);

        PlayfieldDrive.EndGame(game);
        Assert.True(game.Gm.pnlStart.ActiveSelf);
        // Marks the end of the list so far, so that only the events caused by the key are examined
        // below.
        var before = audio.Events.Count;
        game.Host.TapKey(Key.M);

        Assert.True(game.Gm.isSoundPlay);
        Assert.Equal("Y", settings.GetString("SoundYN"));
        Assert.Equal("background1", audio.SoundingOn("BackgroundMusic"));
        var music = audio.Events.Skip(before).Where(e => e.Source == "BackgroundMusic").ToList();
        // A stop comes before the play even though the music is already silent, which is why it
        // starts from the beginning.
        Assert.Equal([AudioEventKind.Stop, AudioEventKind.Play], music.Select(e => e.Kind));
        Assert.Equal("background1", music[1].Clip);
    }

    [Fact]
    public void Two_player_mode_on_hides_both_best_scores_and_makes_both_players_alive_with_no_points()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var gm = game.Gm;
        (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2) = (12, 7, false, false);

        game.Host.Click(gm.Toggle_DualPlay);

        Assert.True(gm.Toggle_DualPlay.IsOn);
        Assert.False(gm.scoreBest.Owner.ActiveSelf);
        Assert.False(gm.scoreBest2.Owner.ActiveSelf);
        // The values set before the click were neither zero nor alive, so the reset is visible
        // here.
        Assert.Equal((0, 0, true, true), (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2));

        (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2) = (3, 4, false, true);
        game.Host.Click(gm.Toggle_DualPlay);

        Assert.False(gm.Toggle_DualPlay.IsOn);
        Assert.True(gm.scoreBest.Owner.ActiveSelf);
        Assert.True(gm.scoreBest2.Owner.ActiveSelf);
        // Switching the mode off brings the best scores back but leaves points and alive flags as
        // they were.
        Assert.Equal((3, 4, false, true), (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2));
    }

    [Fact]
    public void The_direction_toggle_with_two_player_mode_on_also_resets_the_players()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var gm = game.Gm;
        // Two-player mode has to be on first, and the values are set after this click because the
        // click itself resets them.
        game.Host.Click(gm.Toggle_DualPlay);
        (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2) = (5, 6, false, false);

        game.Host.Click(gm.Toggle_direction);

        Assert.Equal((0, 0, true, true), (gm.iScore, gm.iScore2, gm.isPlayer_Alive, gm.isPlayer_Alive2));
        Assert.False(gm.scoreBest.Owner.ActiveSelf);
    }

    [Fact]
    public void The_jump_buttons_are_100_by_100_until_an_option_changes()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Run(0.5);

        Assert.Equal(new Vector2(100f, 100f), ButtonSize(game.Gm.btnPlayer0));
        Assert.Equal(new Vector2(100f, 100f), ButtonSize(game.Gm.btnPlayer1));
        Assert.True(Util.bOrientation_potrait);
        // No direction is sent to the screen at start-up, only after an option changes.
        Assert.Empty(game.Host.Screen.History);
    }

    /// <summary>
    /// Toggles in click order, then the expected screen direction and the button width and height.
    /// An even number of direction clicks ends in portrait, but the buttons do not return to 100 by
    /// 100.
    /// </summary>
    public static TheoryData<string[], ScreenOrientation, float, float> Changes() => new()
    {
        { ["direction"], ScreenOrientation.LandscapeRight, 70f, 60f },
        { ["direction", "direction"], ScreenOrientation.Portrait, 120f, 110f },
        { ["dual"], ScreenOrientation.Portrait, 120f, 110f },
        { ["direction", "dual"], ScreenOrientation.LandscapeRight, 70f, 60f },
        { ["dual", "direction", "dual"], ScreenOrientation.LandscapeRight, 70f, 60f },
        { ["dual", "direction", "dual", "direction"], ScreenOrientation.Portrait, 120f, 110f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_applies_the_direction_to_the_screen_the_buttons_and_the_speeds(string[] toggles, ScreenOrientation screen, float w, float h)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        foreach (var t in toggles)
        {
            game.Host.Click(t == "dual" ? game.Gm.Toggle_DualPlay : game.Gm.Toggle_direction);
        }

        Assert.Equal(screen, game.Host.Screen.Orientation);
        // Every click sends a direction to the screen, including a two-player click that leaves it
        // the same.
        Assert.Equal(toggles.Length, game.Host.Screen.History.Count);
        Assert.Equal(new Vector2(w, h), ButtonSize(game.Gm.btnPlayer0));
        Assert.Equal(new Vector2(w, h), ButtonSize(game.Gm.btnPlayer1));
        var portrait = screen == ScreenOrientation.Portrait;
        var speeds = portrait ? (0.3f, 3.7f) : (0.9f, 7.7f);
        Assert.Equal(portrait, Util.bOrientation_potrait);
        Assert.Equal(speeds, (Util.fBG_scrollSpeed_init, Util.fPipe_MoveSpeed_init));
        // The current speeds equal the starting ones, so a change leaves them at level 0.
        Assert.Equal(speeds, (Util.fBG_scrollSpeed, Util.fPipe_MoveSpeed));
    }

    /// <summary>
    /// The first two cases differ only in the background speed: an untouched game scrolls at 0.25,
    /// while toggling there and back leaves the portrait preset of 0.3.
    /// </summary>
    public static TheoryData<string[], bool, float, float, float> RoundTrips() => new()
    {
        // toggles clicked on the start panel, landscape game?, obstacle and background speed per second, flyer scale
        { [], false, 3.7f, 0.25f, 0.5f },
        { ["dual", "dual"], false, 3.7f, 0.3f, 0.5f },
        { ["direction", "direction"], false, 3.7f, 0.3f, 0.5f },
        { ["dual", "direction", "direction", "dual"], false, 3.7f, 0.3f, 0.5f },
        { ["direction"], true, 7.7f, 0.9f, 0.7f },
        { ["direction", "dual", "dual"], true, 7.7f, 0.9f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_one_player_game_runs_at_the_speeds_and_size_of_the_direction_the_toggles_end_at(string[] toggles, bool landscape, float obstacleSpeed, float scrollSpeed, float scale)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        foreach (var t in toggles)
        {
            game.Host.Click(t == "dual" ? game.Gm.Toggle_DualPlay : game.Gm.Toggle_direction);
        }
        Assert.Equal(landscape, game.Gm.Toggle_direction.IsOn);

        game.StartGame();
        // Taken by hand, so the measurement need not wait for the timer's first release.
        var obstacle = SpawnManager.instance!.GetEnemy1();
        var material = game.Scene.Objects.First(o => o.Name == "Background").GetComponent<Backscroller>()!.myMaterial!;
        PlayfieldDrive.HoverPlayers(game);
        game.Step();
        // Read after one step, so that the 60 steps that follow start from a scene already in
        // motion.
        var (x, offset) = (obstacle.Position.X, material.TextureOffset.X);
        // Sixty default steps make up one second, so the distance moved equals the speed per
        // second.
        for (var i = 0; i < 60; i++)
        {
            PlayfieldDrive.HoverPlayers(game);
            game.Step();
        }

        Assert.Equal(obstacleSpeed, x - obstacle.Position.X, 2);
        // The picture scrolls at half the speed's rate of its width.
        Assert.Equal(scrollSpeed * 0.5f, material.TextureOffset.X - offset, 3);
        Assert.Equal(new Vector3(scale), game.P0.LocalScale);
    }

    [Theory]
    [InlineData(true, 3.7f)]
    [InlineData(false, 7.7f)]
    public void Changing_an_option_during_a_game_drops_the_speeds_to_the_level_0_values_of_the_direction(bool dualToggle, float speed)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        // Raises the game to level 1, where the speed is 3.7 * 1.3 = 4.81, so that the drop to
        // level 0 can be seen.
        game.Gm.SetLevel();
        Assert.Equal(3.7f * 1.3f, Util.fPipe_MoveSpeed, 4);
        var obstacle = SpawnManager.instance!.GetEnemy1();

        var toggle = dualToggle ? game.Gm.Toggle_DualPlay : game.Gm.Toggle_direction;
        // Each case flips one toggle once from its opening state: two-player mode keeps portrait
        // and 3.7, direction goes to landscape and 7.7.
        toggle.IsOn = !toggle.IsOn;

        Assert.Equal(speed, Util.fPipe_MoveSpeed);
        Assert.True(game.Gm.isGameStart);
        // Read after the change, so the step below is measured at the new speed alone: 0.37 units
        // at 3.7 or 0.77 at 7.7 in 0.1 s.
        var x = obstacle.Position.X;
        PlayfieldDrive.HoverPlayers(game);
        game.Step(0.1f);
        Assert.Equal(x - (speed * 0.1f), obstacle.Position.X, 4);
    }

    private static Vector2 ButtonSize(Button button) => button.Owner.GetComponent<UiRect>()!.Size;
}
