/*
 * Exercises the ghost flyer against a replay shelf filled by a bot session in a temporary folder.
 * Each test plays that session, flushes the shelf so the recording can be read, then starts games
 * on the same shelf and looks at the GhostFlyer object. The tests cover its path, the G key and
 * its stored setting, two-player games, and replay verification of a game played beside it.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The best game of the orientation flies beside the player; G hides it, and it changes nothing in play.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so no test sees
    /// another's recordings.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-ghost-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_best_game_is_raced_as_a_ghost_that_G_hides_and_that_changes_nothing()
    {
        var settings = new MemorySettings();
        var shelf = new ReplayShelf(folder, new MemoryLog());
        var first = new Session(5, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 8, Bot: true, Jitter: false).Play(new GameSceneOptions { Replays = shelf });
        await shelf.Flush();
        var best = Recording.Decode(first[0].File);
        Assert.NotNull(shelf.Ghost(landscape: false));
        // The session was played in portrait, so landscape has no ghost: the shelf keeps the best
        // by orientation.
        Assert.Null(shelf.Ghost(landscape: true));

        using var game = new Game(settings, seed: 9, options: new GameSceneOptions { Replays = shelf });
        var ghost = game.Scene.Objects.Single(o => o.Name == "GhostFlyer");
        game.StartGame();
        game.Run(2.0);
        Assert.True(ghost.ActiveSelf);
        // The recorded track is sampled at the new game's own elapsed time, about 2 seconds in,
        // well inside the session's 8 second limit.
        var expected = best.Ghost.At(game.Gm.sw.ElapsedSeconds)!.Value;
        Assert.Equal(expected.X, ghost.Position.X, 0.05f);
        Assert.Equal(expected.Y, ghost.Position.Y, 0.3f);

        game.Host.TapKey(Key.G);
        Assert.False(ghost.ActiveSelf);
        Assert.Equal("N", settings.GetString(Ghost.SettingKey));
        game.Host.TapKey(Key.G);
        Assert.True(ghost.ActiveSelf);
        Assert.Equal("Y", settings.GetString(Ghost.SettingKey));

        // Played on with the ghost shown, the game verifies in a scene that has none.
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        // Taken before the game is disposed, since it is reached through the recorder's static
        // instance.
        var raced = GameRecorder.instance!.LastFile!;
        // The using declaration disposes the game again at the end of the method, so Dispose has
        // to tolerate a second call.
        game.Dispose();
        Assert.True(ReplayVerifier.Verify(raced).Matches);
    }

    [Fact]
    public async Task A_two_player_game_has_no_ghost_and_GhostYN_N_starts_it_hidden()
    {
        var shelf = new ReplayShelf(folder, new MemoryLog());
        _ = new Session(5, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 4, Bot: true, Jitter: false).Play(new GameSceneOptions { Replays = shelf });
        await shelf.Flush();
        // The block ends the two-player game before the next one is built on the same shelf.
        using (var dual = new Game(seed: 9, options: new GameSceneOptions { Replays = shelf }))
        {
            dual.StartGame(dual: true);
            dual.Run(1.0);
            Assert.False(dual.Scene.Objects.Single(o => o.Name == "GhostFlyer").ActiveSelf);
        }
        var off = new MemorySettings();
        // Set before the game is built, so the ghost must start hidden without any key press.
        off.SetString(Ghost.SettingKey, "N");
        using var game = new Game(off, seed: 9, options: new GameSceneOptions { Replays = shelf });
        game.StartGame();
        game.Run(1.0);
        Assert.False(game.Scene.Objects.Single(o => o.Name == "GhostFlyer").ActiveSelf);
    }
}
