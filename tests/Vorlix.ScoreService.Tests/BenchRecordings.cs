/*
 * Generates input files for load runs instead of checking behaviour. It writes one recording for
 * each hostile kind, a true game, up to 60 scored games with their player and score beside them, a
 * very long tape without input, and a long game that DemoBot plays in a headless host. Each part
 * writes its own files, and only the idle tape builds on the true game.
 */
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The recordings the attack benchmarks post (bench/service/attack-*.sh):
/// written only when VORLIX_BENCH_RECORDINGS names a folder.
/// </summary>
public sealed class BenchRecordings
{
    [SkippableFact]
    public void Writes_the_benchmarks_recordings()
    {
        var dir = Environment.GetEnvironmentVariable("VORLIX_BENCH_RECORDINGS");
        // Skip.If throws when the variable is empty, so nothing below runs without a folder.
        Skip.If(string.IsNullOrEmpty(dir), "VORLIX_BENCH_RECORDINGS is not set: the attack benchmarks' recordings are written only when asked");
        Directory.CreateDirectory(dir);
        foreach (var (kind, _) in HostileRecordings.Kinds)
        {
            File.WriteAllBytes(Path.Combine(dir, kind.Replace(' ', '-') + ".vrx"), HostileRecordings.Make(kind));
        }
        File.WriteAllBytes(Path.Combine(dir, "true.vrx"), ReplaySaveTests.TrueGame.Value.File);
        // Games of their own for the soak and failover loads: each counts once, for its player.
        for (int i = 0, seed = 100; i < 60 && seed < 400; seed++)
        {
            var player = $"벤치{i}";
            var (file, score) = ReplaySaveTests.Play(player, seed);
            // Only a game that scored moves i on, so the file numbers have no gaps; a seed without
            // a score is dropped and the same player tries the next one. Seeds run from 100 to
            // 399, so fewer than 60 games can come out.
            if (score > 0)
            {
                File.WriteAllBytes(Path.Combine(dir, $"game-{i}.vrx"), file);
                File.WriteAllText(Path.Combine(dir, $"game-{i}.txt"), FormattableString.Invariant($"{player}\t{score}"));
                i++;
            }
        }
        var game = Recording.Decode(ReplaySaveTests.TrueGame.Value.File);
        var idle = new FrameTape();
        // 431,400 frames of 1/60 s make 7,190 seconds, ten short of two hours, with no input in
        // any of them.
        for (var i = 0; i < 60 * 7190; i++)
        {
            idle.Add(1f / 60, []);
        }
        File.WriteAllBytes(Path.Combine(dir, "idle.vrx"), new Recording
        {
            Seed = game.Seed,
            Start = game.Start,
            State = game.State,
            Frames = idle,
            Ghost = new GhostTrack(),
            End = game.End,
            Score = game.Score,
            Score2 = game.Score2,
            SecondHashes = game.SecondHashes,
            FinalHash = game.FinalHash,
        }.Encode());
        using var host = new HeadlessHost(seed: 7, build: s => GameScene.Create(s, new GameSceneOptions()));
        host.Step();
        using var inHost = host.Enter();
        var gm = GameManager.instance!;
        var recorder = GameRecorder.instance!;
        gm.inputName.Text = "긴게임";
        host.Scene.CreateObject("DemoBot").AddComponent<DemoBot>();
        // Without this wait the next condition, which also ends on "not recording", would be true
        // at once.
        host.RunUntil(() => recorder.IsRecording, 10);
        host.RunUntil(() => !recorder.IsRecording || host.Now > 620, 700);
        if (recorder.IsRecording)
        {
            // LastFile is read with ! below, so a game still running after 620 seconds is ended
            // here first; the step lets the key take effect.
            host.Input.KeyDown(Key.Escape);
            host.Step();
        }
        File.WriteAllBytes(Path.Combine(dir, "long.vrx"), recorder.LastFile!);
        File.WriteAllText(Path.Combine(dir, "long.txt"), FormattableString.Invariant($"{host.Now} s, score {gm.iScore}, {recorder.LastFile!.Length} bytes"));
    }
}
