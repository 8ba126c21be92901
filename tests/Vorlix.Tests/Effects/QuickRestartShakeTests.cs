using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>A game started inside the last one's end-of-game shake: the shake runs its time, and the new game plays as its replay does.</summary>
public class QuickRestartShakeTests
{
    private const double EndShakeSeconds = 0.3;

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.2)]
    public void The_end_shake_keeps_its_time_through_a_start_and_the_new_game_still_verifies(double into)
    {
        using var game = new Game(seed: 11);
        using var inGame = game.Enter();
        var camera = game.Scene.MainCamera!.Owner;
        var rest = camera.LocalPosition;
        game.StartGame();
        PlayfieldDrive.LosePlayer0(game);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Recorder.IsRecording, 3));
        var shakeEnds = game.Scene.Time.FrameStartTime + EndShakeSeconds;
        game.Run(into);

        game.Gm.btnStart();

        var moved = 0;
        var frames = 0;
        while (game.Scene.Time.FrameStartTime < shakeEnds - 1e-6)
        {
            frames++;
            moved += Vector3.Distance(camera.LocalPosition, rest) > 1e-6f ? 1 : 0;
            game.Step();
        }
        Assert.True(frames >= 5, $"only {frames} frames were left of the shake");
        Assert.Equal(frames, moved);
        game.Step();
        Assert.Equal(rest, camera.LocalPosition);

        // The new game, taps and all, comes out the same when played again from a still camera.
        for (var i = 0; i < 8; i++)
        {
            game.Host.Input.PointerDown(new Vector2(360, 700));
            game.Step();
            game.Host.Input.PointerUp(new Vector2(360, 700));
            game.Run(0.45);
        }
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        var verdict = ReplayVerifier.Verify(game.Recorder.LastFile!);
        Assert.Equal(ReplayOutcome.Matches, verdict.Outcome);
        Assert.True(verdict.Seconds >= 3, $"the game lasted {verdict.Seconds} s");
    }
}
