/*
 * A bot game is first recorded onto a shelf in a temporary folder, then a second Game opened on
 * that shelf, with another seed, looks up its GhostFlyer object. The tests compare that object's
 * position with the recorded track at the current game clock, and its active state with the G key,
 * the stored setting and the two-player mode. Flushing the shelf between the steps matters,
 * because it writes files on a worker and the next step reads them or deletes the folder.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The best game of the orientation flies beside the player; G hides it, and it changes nothing in play.</summary>
public sealed class GhostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-ghost-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_best_game_is_raced_as_a_ghost_that_G_hides_and_that_changes_nothing()
    {
        var settings = new MemorySettings();
        var shelf = new ReplayShelf(folder, new MemoryLog());
        // The bot plays portrait at a steady 60 frames a second, and is withdrawn after 8 seconds
        // so that the game ends by itself.
        var first = new Session(5, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 8, Bot: true, Jitter: false).Play(new GameSceneOptions { Replays = shelf });
        await shelf.Flush();
        var best = Recording.Decode(first[0].File);
        Assert.NotNull(shelf.Ghost(landscape: false));
        // Bests are looked up by orientation, so a portrait game gives landscape no ghost.
        Assert.Null(shelf.Ghost(landscape: true));

        using var game = new Game(settings, seed: 9, options: new GameSceneOptions { Replays = shelf });
        var ghost = game.Scene.Objects.Single(o => o.Name == "GhostFlyer");
        game.StartGame();
        game.Run(2.0);
        Assert.True(ghost.ActiveSelf);
        // The ghost is placed by the game clock, not by frame count, so the expected point is read
        // from the track at the same elapsed time. The tolerance is wider for Y than for X.
        var expected = best.Ghost.At(game.Gm.sw.ElapsedSeconds)!.Value;
        Assert.Equal(expected.X, ghost.Position.X, 0.05f);
        Assert.Equal(expected.Y, ghost.Position.Y, 0.3f);

        game.Host.TapKey(Key.G);
        Assert.False(ghost.ActiveSelf);
        // The toggle is stored as well as shown: N while hidden, Y once shown again.
        Assert.Equal("N", settings.GetString(Ghost.SettingKey));
        game.Host.TapKey(Key.G);
        Assert.True(ghost.ActiveSelf);
        Assert.Equal("Y", settings.GetString(Ghost.SettingKey));

        // Played on with the ghost shown, the game verifies in a scene that has none.
        game.Host.Input.KeyDown(Key.Escape);
        // The key press is only queued until a frame runs, and that frame ends the game and leaves
        // its recording in LastFile.
        game.Step();
        var raced = game.Recorder.LastFile!;
        // Disposed ahead of the verification, which plays the recording in a scene of its own; the
        // using declaration calls Dispose again at the end.
        game.Dispose();
        Assert.True(ReplayVerifier.Verify(raced).Matches);
        // The shelf writes the game's file on a worker: done before the folder goes.
        await shelf.Flush();
    }

    [Fact]
    public async Task A_two_player_game_has_no_ghost_and_GhostYN_N_starts_it_hidden()
    {
        var shelf = new ReplayShelf(folder, new MemoryLog());
        _ = new Session(5, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 4, Bot: true, Jitter: false).Play(new GameSceneOptions { Replays = shelf });
        await shelf.Flush();
        using (var dual = new Game(seed: 9, options: new GameSceneOptions { Replays = shelf }))
        {
            // A portrait best is on the shelf, so it is the two-player mode alone that keeps the
            // ghost inactive.
            dual.StartGame(dual: true);
            dual.Run(1.0);
            Assert.False(dual.Scene.Objects.Single(o => o.Name == "GhostFlyer").ActiveSelf);
        }
        var off = new MemorySettings();
        // The setting is stored before the Game is built, so that it is there to be read from the
        // start.
        off.SetString(Ghost.SettingKey, "N");
        using var game = new Game(off, seed: 9, options: new GameSceneOptions { Replays = shelf });
        game.StartGame();
        game.Run(1.0);
        Assert.False(game.Scene.Objects.Single(o => o.Name == "GhostFlyer").ActiveSelf);
    }

    /// <summary>
    /// A best game of other rules (an earlier release's) cannot be replayed here, but it is still
    /// raced, and only a better game of these rules takes its place.
    /// </summary>
    [Fact]
    public async Task A_best_game_of_other_rules_is_still_raced_until_a_better_one_replaces_it()
    {
        var shelf = new ReplayShelf(folder, new MemoryLog());
        var first = new Session(5, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 8, Bot: true, Jitter: false).Play(new GameSceneOptions { Replays = shelf });
        await shelf.Flush();
        var old = Recording.Decode(first[0].File);
        var path = shelf.BestPath(GameMode.OnePlayerPortrait);
        var content = ReplayContainer.Unpack(first[0].File, Recording.FormatVersion, GameRules.Version);
        // The same content is packed again under a rules version one lower, which gives a file
        // that cannot be verified here but whose track can still be read.
        var earlier = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version - 1, "0.1+earlier", content);
        await File.WriteAllBytesAsync(path, earlier);

        // A new shelf has to find the replaced file on disk, as the first one may still hold what
        // it knew of the game.
        var reopened = new ReplayShelf(folder, new MemoryLog());
        await reopened.Flush();
        using (var game = new Game(seed: 9, options: new GameSceneOptions { Replays = reopened }))
        {
            var ghost = game.Scene.Objects.Single(o => o.Name == "GhostFlyer");
            game.StartGame();
            game.Run(2.0);
            Assert.True(ghost.ActiveSelf);
            var expected = old.Ghost.At(game.Gm.sw.ElapsedSeconds)!.Value;
            Assert.Equal(expected.X, ghost.Position.X, 0.05f);
            Assert.Equal(expected.Y, ghost.Position.Y, 0.3f);

            // A shorter game of these rules: the earlier best stays.
            game.Host.Input.KeyDown(Key.Escape);
            game.Step();
            // Guards the final check: had this short game scored more, replacing the file would
            // have been right.
            Assert.True(Recording.Decode(game.Recorder.LastFile!).Score <= old.Score, "the game left after 2 s outscored the bot's 8 s");
        }
        await reopened.Flush();
        // Compared byte for byte, so a rewrite of the file under the current rules version would
        // also fail.
        Assert.Equal(earlier, await File.ReadAllBytesAsync(path));
    }
}
