using BenchmarkDotNet.Attributes;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Benchmarks.Game;

/// <summary>
/// Verifying a recorded game of 1, 3, 5 and 10 minutes, played by the demo bot at 60 frames a
/// second; real time divided by the mean is the speed in "x real time" (goal 8,000x for 5 minutes).
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private Recording recording = null!;

    [Params(1, 3, 5, 10)]
    public int Minutes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var file = RecordedGames.BotGame(Minutes * 60.0);
        recording = Recording.Decode(file);
        Console.WriteLine($"// {Minutes} min: {recording.Frames.Count} frames, {recording.Frames.TotalSeconds:0.0} s, {file.Length} bytes, score {recording.Score}");
        if (!ReplayVerifier.Verify(recording).Matches)
        {
            throw new InvalidOperationException("the benchmark's recording does not verify");
        }
    }

    [Benchmark]
    public bool Verify() => ReplayVerifier.Verify(recording).Matches;
}

/// <summary>Games of the real scene played by the demo bot, headless.</summary>
public static class RecordedGames
{
    /// <summary>
    /// A bot game that lasts <paramref name="seconds"/> (left by Escape then), from the first seed
    /// whose game does; failing that, the longest of the seeds tried.
    /// </summary>
    public static byte[] BotGame(double seconds, float frame = 1f / 60f)
    {
        var longest = (Seconds: 0.0, File: Array.Empty<byte>());
        for (var seed = 1; seed < 40; seed++)
        {
            using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions { Demo = true }));
            var recorder = (GameRecorder?)null;
            host.Step(frame);
            using var entered = host.Enter();
            recorder = GameRecorder.instance!;
            host.RunUntil(() => recorder.IsRecording, 5, frame);
            var start = host.Now;
            host.RunUntil(() => !recorder.IsRecording || host.Now - start >= seconds, seconds + 1, frame);
            if (recorder.IsRecording)
            {
                host.Input.KeyDown(Key.Escape);
                host.Step(frame);
                return recorder.LastFile!;
            }
            if (host.Now - start > longest.Seconds)
            {
                longest = (host.Now - start, recorder.LastFile!);
            }
        }
        return longest.File;
    }
}

/// <summary>
/// A minute of a one-player game (the demo bot playing, 3,600 frames of 1/60 s) in three ways:
/// recorded with the best game's ghost beside the player, recorded with the ghost hidden by G,
/// and with the recorder's frame hook taken away. The differences are what recording and the
/// ghost cost a frame, in time and in bytes allocated (goal 0).
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private const int Frames = 3600;

    private string folder = null!;
    private HeadlessHost host = null!;
    private GameRecorder recorder = null!;

    [Params("recorded, ghost", "recorded, no ghost", "not recorded")]
    public string Variant { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vorlix-bench-").FullName;
        var replays = Path.Combine(folder, "replays");
        Directory.CreateDirectory(replays);
        File.WriteAllBytes(Path.Combine(replays, GameModes.BestFileName(GameMode.OnePlayerPortrait)), RecordedGames.BotGame(120));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [IterationSetup]
    public void Start()
    {
        var shelf = new ReplayShelf(Path.Combine(folder, "replays"), new MemoryLog());
        shelf.Flush().GetAwaiter().GetResult();
        host = new HeadlessHost(seed: 2, build: s => GameScene.Create(s, new GameSceneOptions { Demo = true, Replays = shelf }));
        host.Step();
        using (host.Enter())
        {
            recorder = GameRecorder.instance!;
        }
        host.RunUntil(() => recorder.IsRecording, 5);
        host.Run(2.0);
        if (Variant != "recorded, ghost")
        {
            host.TapKey(Key.G);
        }
        if (Variant == "not recorded")
        {
            host.Scene.FrameListener = null;
        }
    }

    [IterationCleanup]
    public void Stop()
    {
        if (!recorder.IsRecording)
        {
            throw new InvalidOperationException("the game ended inside the measured minute");
        }
        host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RecordedFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            host.Step(1f / 60f);
        }
    }
}
