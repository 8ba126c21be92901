using System.Collections.Concurrent;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// Real games of the real scene, headless, played through input as a person does (Enter, then a
/// tap whenever the flyer falls below the next gap) under a name, until it scores or 12 s pass;
/// each seed is another game. Made once per (seed, name). And the ways a file can carry the
/// same game in other bytes, or another ghost.
/// </summary>
internal static class PlayedGames
{
    private static readonly ConcurrentDictionary<(int, string), Lazy<byte[]>> Made = new();

    public static byte[] Record(int seed, string name) => Made.GetOrAdd((seed, name), k => new(() => Play(k.Item1, k.Item2))).Value;

    /// <summary>The daily game of <paramref name="day"/>, started with D on a scene whose clock says that day.</summary>
    public static byte[] RecordDaily(DateOnly day, string name) =>
        Daily.GetOrAdd((day, name), k => new(() => Play(1, k.Item2, gm => gm.iScore >= 1 || gm.sw.ElapsedSeconds > 12, 30, k.Item1).File)).Value;

    private static readonly ConcurrentDictionary<(DateOnly, string), Lazy<byte[]>> Daily = new();

    /// <summary>
    /// The same content compressed again, at Brotli's fastest level rather than the game's
    /// smallest, under another build's name: other bytes throughout, the same game.
    /// </summary>
    public static byte[] Repacked(byte[] file)
    {
        var content = ReplayContainer.Unpack(file, Recording.FormatVersion, GameRules.Version);
        var head = new ByteWriter(64);
        head.VarUInt(Recording.FormatVersion);
        head.VarUInt(GameRules.Version);
        head.Text("9.9.9+repacked");
        head.VarUInt((ulong)content.Length);
        head.UInt32(ReplayContainer.Fnv1a(content));
        using var output = new MemoryStream();
        output.Write("VRXR"u8);
        output.Write(head.Written);
        using (var brotli = new System.IO.Compression.BrotliStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(content);
        }
        var repacked = output.ToArray();
        Assert.NotEqual(file.AsSpan(file.Length / 2).ToArray(), repacked.AsSpan(repacked.Length / 2).ToArray());
        return repacked;
    }

    /// <summary>The recording with its ghost track replaced: everything the game is stays as played.</summary>
    public static byte[] WithGhost(byte[] file, Func<GhostTrack, GhostTrack> ghost)
    {
        var r = Recording.Decode(file);
        return new Recording
        {
            Seed = r.Seed,
            StartedUnixMs = r.StartedUnixMs,
            Start = r.Start,
            State = r.State,
            Frames = r.Frames,
            Ghost = ghost(r.Ghost),
            End = r.End,
            Score = r.Score,
            Score2 = r.Score2,
            SecondHashes = r.SecondHashes,
            FinalHash = r.FinalHash,
        }.Encode();
    }

    /// <summary>A track of the given points, one every 50 ms.</summary>
    public static GhostTrack Track(IEnumerable<System.Numerics.Vector2> points)
    {
        var track = new GhostTrack();
        foreach (var p in points)
        {
            track.Add(new System.Numerics.Vector3(p, 0));
        }
        return track;
    }

    public static IEnumerable<System.Numerics.Vector2> Points(GhostTrack track) =>
        Enumerable.Range(0, track.Count).Select(i => track.At(i * GhostTrack.SampleMilliseconds / 1000.0)!.Value);

    private static byte[] Play(int seed, string name) =>
        Play(seed, name, gm => gm.iScore >= 1 || gm.sw.ElapsedSeconds > 12, 30).File;

    /// <summary>
    /// A game played towards each gap under <paramref name="name"/> until <paramref name="done"/>, then left; with the items it took.
    /// With <paramref name="daily"/>, that day's daily game, started by D.
    /// </summary>
    public static (byte[] File, IReadOnlyList<Pickup> Taken) Play(int seed, string name, Func<GameManager, bool> done, double limitSeconds, DateOnly? daily = null)
    {
        // The game's runs are per thread: one recording at a time.
        lock (ReplaySaveTests.TrueGame)
        {
            using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions { Today = daily is { } day ? () => day : null }));
            host.Step();
            using var inHost = host.Enter();
            var gm = GameManager.instance!;
            var recorder = GameRecorder.instance!;
            gm.inputName.Text = name;
            host.TapKey(daily is null ? Key.Return : Key.D);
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
                    return !recorder.IsRecording || done(gm);
                },
                limitSeconds);
            host.Input.KeyDown(Key.Escape);
            host.Step();
            return (recorder.LastFile!, recorder.Pickups.ToList());
        }
    }
}
