using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Desktop.Tests;

/// <summary>Recorded games of the real scene made headless in the test process, of the very build the window runs.</summary>
internal static class Recordings
{
    /// <summary>A short game with taps now and then, to its end, played under <paramref name="name"/> when one is given.</summary>
    public static byte[] TappedGame(string? name = null)
    {
        using var host = new HeadlessHost(seed: 3, build: s => GameScene.Create(s));
        host.Step();
        using var inHost = host.Enter();
        if (name is not null)
        {
            GameManager.instance!.inputName.Text = name;
        }
        GameManager.instance!.btnStart();
        var rng = new Random(3);
        while (GameRecorder.instance!.LastFile is null)
        {
            if (rng.NextDouble() < 0.04)
            {
                host.Input.Apply(new InputEvent(InputEventKind.PointerDown, Key.None, new(360, 700)));
                host.Input.Apply(new InputEvent(InputEventKind.PointerUp, Key.None, new(360, 700)));
            }
            host.Step();
        }
        return GameRecorder.instance.LastFile;
    }

    /// <summary>The demo bot's game up to a score of <paramref name="score"/>, left by Escape: the score it ends with.</summary>
    public static (byte[] File, int Score) BotGame(int score)
    {
        using var host = new HeadlessHost(seed: 4, build: s => GameScene.Create(s, new GameSceneOptions { Demo = true }));
        host.Step();
        using var inHost = host.Enter();
        var gm = GameManager.instance!;
        host.RunUntil(() => gm.iScore >= score, 60);
        host.Input.KeyDown(Key.Escape);
        host.Step();
        return (GameRecorder.instance!.LastFile!, gm.iScore);
    }
}
