using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix;

/// <summary>
/// A game of two seconds a verifier plays before its first real recording, recorded by this very
/// build: Start, a few jumps, Escape. Made once, the first time it is asked for.
/// </summary>
internal static class WarmUpGame
{
    private static readonly Lazy<byte[]> Made = new(Record);

    public static byte[] File => Made.Value;

    private static byte[] Record()
    {
        using var host = new HeadlessHost(seed: 1, build: s => GameScene.Create(s, new GameSceneOptions()));
        host.Step();
        using var inHost = host.Enter();
        GameManager.instance!.btnStart();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 20 == 0)
            {
                host.Input.KeyDown(Key.Space);
            }
            host.Step();
            host.Input.KeyUp(Key.Space);
        }
        host.Input.KeyDown(Key.Escape);
        host.Step();
        return GameRecorder.instance!.LastFile ?? [];
    }
}
