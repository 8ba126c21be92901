using System.IO.Compression;
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Small files that would decode into far more than any game: each within the 256 KiB a post
/// may carry. The true game they start from is the one the replay tests record.
/// </summary>
internal static class HostileRecordings
{
    /// <summary>Each kind with the most its refusal may allocate while read: none comes near what it claims.</summary>
    public static readonly (string Kind, long MaxBytes)[] Kinds =
    [
        ("events flood", 12 << 20),
        ("marks flood", 2 << 20),
        ("endless frames", 12 << 20),
        ("a game past two hours", 16 << 20),
        ("compressed bomb", 1 << 20),
        ("a length claimed and not sent", 1 << 20),
        ("padding", 1 << 20),
    ];

    public static byte[] Make(string kind)
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        var game = Recording.Decode(file);
        return kind switch
        {
            // One frame with a million key presses: 1/60 s holds a few dozen at most.
            "events flood" => With(game, OneFrame(1f / 60, 1_000_000), game.Ghost),
            // The ghost of two hours behind one frame of play.
            "marks flood" => With(game, OneFrame(1f / 60, 0), Ghost(GhostTrack.MaxSamples)),
            // A million frames that take no time: a game that never ends, in a few bytes.
            "endless frames" => With(game, Frames(1_000_000, 0f), new GhostTrack()),
            "a game past two hours" => With(game, Frames(60 * 60 * 60 * 2 + 600, 1f / 60), new GhostTrack()),
            // The header says 1000 bytes; the stream holds 8 MiB.
            "compressed bomb" => Container(1000, Compress(new byte[8 << 20])),
            // The header says 8 MiB; the stream holds 100 bytes.
            "a length claimed and not sent" => Container(ReplayContainer.MaxContentBytes, Compress(new byte[100])),
            // A true game followed by what the compressed stream does not hold.
            _ => [.. file, .. new byte[200 * 1024]],
        };
    }

    private static byte[] With(Recording game, FrameTape frames, GhostTrack ghost) => new Recording
    {
        Seed = game.Seed,
        Start = game.Start,
        State = game.State,
        Frames = frames,
        Ghost = ghost,
        End = game.End,
        Score = game.Score,
        Score2 = game.Score2,
        SecondHashes = game.SecondHashes,
        FinalHash = game.FinalHash,
    }.Encode();

    private static FrameTape OneFrame(float seconds, int events)
    {
        var tape = new FrameTape();
        var e = new InputEvent(InputEventKind.KeyDown, Key.Space, Vector2.Zero);
        tape.Add(seconds, Enumerable.Repeat(e, events).ToArray());
        return tape;
    }

    private static FrameTape Frames(int count, float seconds)
    {
        var tape = new FrameTape();
        for (var i = 0; i < count; i++)
        {
            tape.Add(seconds, []);
        }
        return tape;
    }

    private static GhostTrack Ghost(int samples)
    {
        var ghost = new GhostTrack();
        for (var i = 0; i < samples; i++)
        {
            ghost.Add(new Vector3(1, 2, 0));
        }
        return ghost;
    }

    private static byte[] Compress(byte[] content)
    {
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(content);
        }
        return output.ToArray();
    }

    // The outside of a recording as the game writes it, with a length of our choosing.
    private static byte[] Container(int claimedLength, byte[] compressed)
    {
        var head = new ByteWriter();
        head.VarUInt(Recording.FormatVersion);
        head.Text(GameBuild.Id);
        head.VarUInt((ulong)claimedLength);
        head.UInt32(0);
        return [.. "VRXR"u8, .. head.Written, .. compressed];
    }
}

/// <summary>Each hostile file is refused while it is read, having cost a bounded allocation, far below what it claims.</summary>
public sealed class HostileRecordingTests
{
    public static TheoryData<string, long> Kinds()
    {
        var rows = new TheoryData<string, long>();
        foreach (var (kind, max) in HostileRecordings.Kinds)
        {
            rows.Add(kind, max);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hostile_recording_is_refused_within_its_allocation(string kind, long maxBytes)
    {
        var file = HostileRecordings.Make(kind);
        Assert.InRange(file.Length, 1, ReplayEndpoint.MaxBodyBytes);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<ReplayFormatException>(() => Recording.Decode(file));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
        Assert.True(allocated <= maxBytes, $"{kind}: {allocated:N0} bytes allocated while refusing it ({refused.Message})");
    }
}
