using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>A real game of 40 s by "가나다", flapping towards each gap, long enough to meet items and take some of each kind.</summary>
internal static class ItemGame
{
    public const string Player = "가나다";

    public static readonly Lazy<(byte[] File, IReadOnlyList<Pickup> Taken)> Played = new(Record);

    private static (byte[], IReadOnlyList<Pickup>) Record()
    {
        // The game's runs are per thread: one recording at a time.
        lock (ReplaySaveTests.TrueGame)
        {
            using var host = new HeadlessHost(seed: 1, build: s => GameScene.Create(s, new GameSceneOptions()));
            host.Step();
            using var inHost = host.Enter();
            var gm = GameManager.instance!;
            var recorder = GameRecorder.instance!;
            gm.inputName.Text = Player;
            host.TapKey(Key.Return);
            host.RunUntil(() => recorder.IsRecording, 5);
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
                    return !recorder.IsRecording || gm.sw.ElapsedSeconds > 40;
                },
                60);
            host.Input.KeyDown(Key.Escape);
            host.Step();
            return (recorder.LastFile!, recorder.Pickups.ToList());
        }
    }
}
