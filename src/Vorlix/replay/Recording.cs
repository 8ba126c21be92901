using Vorlix.Platform;

namespace Vorlix;

/// <summary>Where in its frame Start was pressed, so a replay presses it at the same point.</summary>
public enum StartPoint : byte
{
    /// <summary>Between frames (a test's call): the first recorded frame is the next whole one.</summary>
    BetweenFrames,

    /// <summary>While the frame's input reached the widgets: the first recorded frame holds the events after the press.</summary>
    DuringInput,

    /// <summary>Anywhere else in a frame: replayed as if between frames, and verified only if that gives the same game.</summary>
    Elsewhere,
}

public enum GameEnd : byte
{
    /// <summary>The game ended and was torn down: the start panel came back.</summary>
    TornDown,

    /// <summary>The player left the game (an exit key) before its end.</summary>
    Left,
}

/// <summary>
/// One recorded game. Header: the format version and build (outside, see
/// <see cref="ReplayContainer"/>), the game's seed, the wall-clock start, where Start was pressed,
/// the <see cref="StartState"/>. Body: the frames and the ghost track. Footer: how the game ended,
/// both scores, a state hash for every second of the game clock and one of the final state.
/// </summary>
public sealed class Recording
{
    public const int FormatVersion = 2;

    public const int MaxSeconds = 60 * 60 * 2;

    public int Seed { get; init; }

    public long StartedUnixMs { get; init; }

    public StartPoint Start { get; init; }

    public required StartState State { get; init; }

    public required FrameTape Frames { get; init; }

    public required GhostTrack Ghost { get; init; }

    public GameEnd End { get; init; }

    public int Score { get; init; }

    public int Score2 { get; init; }

    public required uint[] SecondHashes { get; init; }

    public uint FinalHash { get; init; }

    /// <summary>The mode a best game is kept for.</summary>
    public GameMode Mode => GameModes.Of(State.Dual, State.Landscape);

    public byte[] Encode()
    {
        var w = new ByteWriter(16 * 1024);
        w.VarInt(Seed);
        w.Int64(StartedUnixMs);
        w.Byte((byte)Start);
        State.Write(w);
        Frames.Write(w);
        Ghost.Write(w);
        w.Byte((byte)End);
        w.VarInt(Score);
        w.VarInt(Score2);
        w.VarUInt((ulong)SecondHashes.Length);
        foreach (var h in SecondHashes)
        {
            w.UInt32(h);
        }
        w.UInt32(FinalHash);
        return ReplayContainer.Pack(FormatVersion, GameBuild.Id, w.Written);
    }

    /// <summary>Reads a recording of this build; <see cref="ReplayFormatException"/> says why one cannot be read.</summary>
    public static Recording Decode(ReadOnlySpan<byte> file)
    {
        var content = ReplayContainer.Unpack(file, FormatVersion, GameBuild.Id);
        var r = new ByteReader(content);
        var seed = (int)r.VarInt();
        var started = r.Int64();
        var start = (StartPoint)r.Byte();
        if (!Enum.IsDefined(start))
        {
            throw new ReplayFormatException($"a start point numbered {(int)start}");
        }
        var state = StartState.Read(ref r);
        var frames = FrameTape.Read(ref r);
        var ghost = GhostTrack.Read(ref r);
        var end = (GameEnd)r.Byte();
        if (!Enum.IsDefined(end))
        {
            throw new ReplayFormatException($"a game end numbered {(int)end}");
        }
        var score = (int)r.VarInt();
        var score2 = (int)r.VarInt();
        var hashes = new uint[r.Count(MaxSeconds)];
        for (var i = 0; i < hashes.Length; i++)
        {
            hashes[i] = r.UInt32();
        }
        var final = r.UInt32();
        if (!r.AtEnd)
        {
            throw new ReplayFormatException("the recording goes on past its footer");
        }
        return new Recording
        {
            Seed = seed,
            StartedUnixMs = started,
            Start = start,
            State = state,
            Frames = frames,
            Ghost = ghost,
            End = end,
            Score = score,
            Score2 = score2,
            SecondHashes = hashes,
            FinalHash = final,
        };
    }
}
