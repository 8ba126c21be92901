using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Vorlix.Platform;
using Vorlix.Platform.Headless;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vorlix.Benchmarks.Engine;

/// <summary>
/// One 60 Hz frame of a headless scene whose objects all move by position and carry colliders,
/// beside a bare Aether step over the same bodies, so Aether's own cost and bytes read apart.
/// Targets: 20 objects at most 20 us, 1,000 at most 1 ms, and no bytes from our code per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private HeadlessHost host = null!;
    private World world = null!;
    private Body[] aetherColumns = [];
    private double aetherTime;

    [Params(20, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var scene = host.Scene;
        scene.Physics.Gravity = Vector2.Zero;
        var player = scene.CreateObject("player");
        player.Position = new Vector3(-50, 0, 0);
        player.AddComponent<Body2D>();
        player.AddComponent<CircleCollider2D>().Radius = 0.25f;
        for (var i = 0; i < Objects; i++)
        {
            var column = scene.CreateObject("column");
            column.Position = Slot(i);
            column.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
            column.AddComponent<BoxCollider2D>().Size = new Vector2(1, 3);
            column.AddComponent<Sway>().Origin = Slot(i);
        }
        for (var i = 0; i < 120; i++)
        {
            host.Step(Frame);
        }

        world = new World(new AVec(0, 0));
        world.CreateCircle(0.25f, 1f, new AVec(-50, 0), BodyType.Dynamic);
        aetherColumns = new Body[Objects];
        for (var i = 0; i < Objects; i++)
        {
            var slot = Slot(i);
            aetherColumns[i] = world.CreateRectangle(1, 3, 1f, new AVec(slot.X, slot.Y), 0f, BodyType.Kinematic);
        }
        for (var i = 0; i < 120; i++)
        {
            AetherStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Scene.Step (ours + Aether)")]
    public void SceneFrame() => host.Step(Frame);

    [Benchmark(Description = "bare Aether World.Step")]
    public void AetherStep()
    {
        aetherTime += Frame;
        var dx = Sway.Offset(aetherTime);
        for (var i = 0; i < aetherColumns.Length; i++)
        {
            var body = aetherColumns[i];
            var target = Slot(i).X + dx;
            body.LinearVelocity = new AVec((target - body.Position.X) / Frame, 0);
        }
        world.Step(Frame);
    }

    private static Vector3 Slot(int i) => new((i % 40) * 3f, (i / 40) * 5f, 0);

    /// <summary>Moves its object by position every frame, as the game scrolls its columns.</summary>
    private sealed class Sway : Behaviour
    {
        public Vector3 Origin { get; set; }

        public static float Offset(double time) => (float)Math.Sin(time) * 0.5f;

        protected override void OnFrame() => Owner.Position = Origin + new Vector3(Offset(Time.FrameStartTime), 0, 0);
    }
}
