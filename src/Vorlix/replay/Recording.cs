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
/// One recorded game. Outside (see <see cref="ReplayContainer"/>): the format version, the
/// <see cref="GameRules"/> version and the build. First inside, read whatever the rules: both
/// scores and the ghost track. Then, laid out as the rules version says: the game's seed, the
/// wall-clock start, where Start was pressed, the <see cref="StartState"/>, the frames, how the
/// game ended, a state hash for every second of the game clock and one of the final state.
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

    /// <summary>The day of the daily run this game was played as; null for any other game.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>Marks the footer's one optional part: the day of a daily game (a recording of any other game ends at its final hash, as before).</summary>
    private const byte DailyMark = 0xDA;

    /// <summary>The mode a best game is kept for.</summary>
    public GameMode Mode => GameModes.Of(State.Dual, State.Landscape);

    public byte[] Encode()
    {
        var w = new ByteWriter(16 * 1024);
        w.VarInt(Score);
        w.VarInt(Score2);
        Ghost.Write(w);
        w.VarInt(Seed);
        w.Int64(StartedUnixMs);
        w.Byte((byte)Start);
        State.Write(w);
        Frames.Write(w);
        w.Byte((byte)End);
        w.VarUInt((ulong)SecondHashes.Length);
        foreach (var h in SecondHashes)
        {
            w.UInt32(h);
        }
        w.UInt32(FinalHash);
        if (Daily is { } day)
        {
            w.Byte(DailyMark);
            w.VarInt(day.DayNumber);
        }
        return ReplayContainer.Pack(FormatVersion, GameRules.Version, GameBuild.Id, w.Written);
    }

    /// <summary>
    /// The scores and the ghost track of a recording of any rules version (an old best is still
    /// raced); <see cref="ReplayFormatException"/> says why they cannot be read.
    /// </summary>
    public static (int Rules, int Score, int Score2, GhostTrack Ghost) ReadSummary(ReadOnlySpan<byte> file)
    {
        var rules = ReplayContainer.Peek(file, FormatVersion).Rules;
        var r = new ByteReader(ReplayContainer.Unpack(file, FormatVersion, rules: null));
        var score = (int)r.VarInt();
        var score2 = (int)r.VarInt();
        return (rules, score, score2, GhostTrack.Read(ref r));
    }

    /// <summary>Reads a recording of this rules version; <see cref="ReplayFormatException"/> says why one cannot be read.</summary>
    public static Recording Decode(ReadOnlySpan<byte> file)
    {
        var content = ReplayContainer.Unpack(file, FormatVersion, GameRules.Version);
        var r = new ByteReader(content);
        var score = (int)r.VarInt();
        var score2 = (int)r.VarInt();
        var ghost = GhostTrack.Read(ref r);
        var seed = (int)r.VarInt();
        var started = r.Int64();
        var start = (StartPoint)r.Byte();
        if (!Enum.IsDefined(start))
        {
            throw new ReplayFormatException($"a start point numbered {(int)start}");
        }
        var state = StartState.Read(ref r);
        var frames = FrameTape.Read(ref r);
        // The game's clock runs no faster than its frames: so many samples and hashes, no more.
        if (ghost.Count > (int)(frames.TotalSeconds * 1000 / GhostTrack.SampleMilliseconds) + 4)
        {
            throw new ReplayFormatException("the recording is damaged: its ghost track is longer than its game");
        }
        var end = (GameEnd)r.Byte();
        if (!Enum.IsDefined(end))
        {
            throw new ReplayFormatException($"a game end numbered {(int)end}");
        }
        var hashes = new uint[r.Count(Math.Min(MaxSeconds, (int)frames.TotalSeconds + 2))];
        for (var i = 0; i < hashes.Length; i++)
        {
            hashes[i] = r.UInt32();
        }
        var final = r.UInt32();
        DateOnly? daily = null;
        if (!r.AtEnd)
        {
            if (r.Byte() != DailyMark)
            {
                throw new ReplayFormatException("the recording goes on past its footer");
            }
            var number = r.VarInt();
            if (number < DateOnly.MinValue.DayNumber || number > DateOnly.MaxValue.DayNumber)
            {
                throw new ReplayFormatException("the recording is damaged: its daily run has no day");
            }
            daily = DateOnly.FromDayNumber((int)number);
        }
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
            Daily = daily,
        };
    }
}
