using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix;

/// <summary>
/// A game of two seconds a verifier plays before its first real recording, recorded by this very
/// build: Start, a jump every third of a second, Escape. Made once, the first time it is asked for.
/// </summary>
internal static class WarmUpGame
{
    private static readonly Lazy<byte[]> Made = new(() => Record(seed: 1, name: ""));

    public static byte[] File => Made.Value;

    /// <summary>Such a game of another seed under a name: quick to make and to verify.</summary>
    internal static byte[] Record(int seed, string name)
    {
        using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions()));
        host.Step();
        using var inHost = host.Enter();
        if (name.Length > 0)
        {
            GameManager.instance!.inputName.Text = name;
        }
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
