using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Benchmarks.Game;

/// <summary>
/// One frame of the real scene, headless, during a one-player game at level 0: a typical
/// moment with a few obstacles, and the late game with every released obstacle still alive.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;
    private SceneObject player = null!;
    private Body2D body = null!;

    [Params(3, 1000)]
    public int Obstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(build: services => GameScene.Create(services));
        host.Step();
        using var entered = host.Enter();
        gm = GameManager.instance!;
        gm.btnStart();
        host.Run(0.4);
        player = gm.player0!;
        body = player.GetComponent<Body2D>()!;
        var spawn = SpawnManager.instance!;
        for (var i = 0; i < Obstacles; i++)
        {
            // Spaced as a game leaves them, one every 3.6 s at the obstacle speed, with their gaps
            // level with the player so that it flies through them.
            spawn.GetEnemy1().Position = new Vector3(11f - (13.3f * i), PlayerY - Layout.GapCentreAboveOriginUnits, 0f);
        }
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The schedule is held still (no new obstacle, item or level) so that every measured frame is
    /// the same moment of the game; player 0 hovers level with the gaps.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        gm.timer_enemy = 0f;
        gm.sw.Restart();
        player.Position = new Vector3(-2f, PlayerY, 0f);
        body.Velocity = Vector2.Zero;
        host.Step(1f / 60f);
    }

    private const float PlayerY = 1f;
}
