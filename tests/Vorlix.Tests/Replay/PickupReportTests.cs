/*
 * Each game is played live with simple automatic flapping, its pickups are copied from the
 * recorder, and the finished file is given to ReplayVerifier, whose report must list the same
 * pickups in the same order. A second test alters the score of a kept recording and expects a
 * failed verdict with no pickups at all.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// Verifying a recording reports the items taken in it (the recording keeps only the flyer's
/// track): the same items, at the same moments, by the same flyers as in the game as it was played.
/// </summary>
public sealed class PickupReportTests
{
    /// <summary>Games played long enough to meet items, flapping towards each gap; seeds whose games take all three kinds.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(6, true)]
    public void A_verified_game_reports_the_items_its_flyers_took(int seed, bool dual)
    {
        using var game = new Game(seed: seed);
        using var inGame = game.Enter();
        game.Gm.inputName.Text = "가나다";
        game.Gm.Toggle_DualPlay.IsOn = dual;
        game.Host.TapKey(Key.Return);
        // Stops after 40 seconds on the game clock, or earlier if recording has ended; the
        // one-second condition keeps the moments before recording begins from counting as an end.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                Flap(game, game.Gm.player0, Player0.instance?.rb, dual ? Key.W : Key.Space);
                if (dual)
                {
                    Flap(game, game.Gm.player1, Player1.instance?.rb, Key.Up);
                }
                return game.Gm.sw.ElapsedSeconds > 40 || (game.Gm.sw.ElapsedSeconds > 1 && !game.Recorder.IsRecording);
            },
            60));
        // Ends a game that is still running at the 40 seconds, so that LastFile holds it.
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        var played = game.Recorder.Pickups.ToList();

        var verdict = ReplayVerifier.Verify(game.Recorder.LastFile!);

        Assert.True(verdict.Matches, verdict.Problem);
        Assert.Equal(played, verdict.Pickups);
        // The seeds must lead to every kind of item, otherwise a kind could go unreported without
        // failing the test.
        Assert.Equal(Enum.GetValues<PickupKind>(), verdict.Pickups.Select(p => p.Kind).Distinct().Order());
        Assert.Equal(dual ? [1, 2] : [1], verdict.Pickups.Select(p => p.Flyer).Distinct().Order());
        Assert.All(verdict.Pickups, p => Assert.InRange(p.Seconds, 11.0, verdict.Seconds));
        Assert.Equal(verdict.Pickups.OrderBy(p => p.Seconds), verdict.Pickups);
    }

    [Fact]
    public void A_recording_that_does_not_verify_reports_no_items()
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Recordings", "1p-portrait-bot.vrx"));
        var recording = Recording.Decode(file);
        // Only the score is raised, by 5; the frames and state hashes stay true, so the replay
        // itself runs as recorded and the claimed result is what disagrees.
        var forged = new Recording
        {
            Seed = recording.Seed,
            State = recording.State,
            Frames = recording.Frames,
            Ghost = recording.Ghost,
            End = recording.End,
            Score = recording.Score + 5,
            SecondHashes = recording.SecondHashes,
            FinalHash = recording.FinalHash,
        };
        var verdict = ReplayVerifier.Verify(forged);
        Assert.False(verdict.Matches);
        Assert.Empty(verdict.Pickups);
    }

    /// <summary>
    /// Presses the key when the flyer is below the next gap's centre, or below 1.0 when there is no
    /// gap, and already falling. Otherwise it releases a held key, so that the next flap is a new
    /// press.
    /// </summary>
    private static void Flap(Game game, SceneObject? flyer, Body2D? body, Key key)
    {
        if (flyer is { ActiveSelf: true } f && body is not null && f.Position.Y < (DemoBot.NextGapCentre(f.Position.X) ?? 1.0f) && body.Velocity.Y < 0f)
        {
            game.Host.Input.KeyDown(key);
        }
        else if (game.Host.Input.GetKey(key))
        {
            game.Host.Input.KeyUp(key);
        }
    }
}
