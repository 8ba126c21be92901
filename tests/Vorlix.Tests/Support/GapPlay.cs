using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>
/// A one-player game of the real scene, headless, played through input as a person plays: Enter
/// (or D for <c>daily</c>'s daily game), then a tap whenever the flyer falls below the next gap,
/// until the game ends, <c>done</c> holds or <c>playSeconds</c> of play pass, then left by Escape. Shared by the game's, the
/// window's and the service's tests.
/// </summary>
internal static class GapPlay
{
    /// <summary>The game's recording and the items it took.</summary>
    public static (byte[] File, IReadOnlyList<Pickup> Taken) Play(int seed, string name, Func<GameManager, bool> done, double limitSeconds, DateOnly? daily = null, double? playSeconds = null)
    {
        using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions { Today = daily is { } day ? () => day : null }));
        host.Step();
        using var inHost = host.Enter();
        var gm = GameManager.instance!;
        var recorder = GameRecorder.instance!;
        gm.inputName.Text = name;
        host.TapKey(daily is null ? Key.Return : Key.D);
        host.RunUntil(() => recorder.IsRecording, 5);
        var end = host.Now + (playSeconds ?? double.PositiveInfinity);
        var tap = new System.Numerics.Vector2(host.Scene.Ui.CanvasSize.X / 2f, host.Scene.Ui.CanvasSize.Y * 0.55f);
        host.RunUntil(
            () =>
            {
                if (gm.player0 is { ActiveSelf: true } player && Player0.instance is { } p0
                    && player.Position.Y < (DemoBot.NextGapCentre(player.Position.X) ?? 1.0f) && p0.rb.Velocity.Y < 0f)
                {
                    host.PointerDown(tap);
                    host.PointerUp(tap);
                }
                return !recorder.IsRecording || done(gm) || host.Now > end;
            },
            limitSeconds);
        host.Input.KeyDown(Key.Escape);
        host.Step();
        return (recorder.LastFile!, recorder.Pickups.ToList());
    }
}
