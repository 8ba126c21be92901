using BenchmarkDotNet.Attributes;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Benchmarks.Game;

/// <summary>
/// Verifying a recorded game of 1, 3 and 10 minutes, played by the demo bot at 60 frames a
/// second; real time divided by the mean is the speed in "x real time" (goal 1000x).
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private Recording recording = null!;

    [Params(1, 3, 10)]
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
