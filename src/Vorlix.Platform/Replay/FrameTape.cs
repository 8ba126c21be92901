using System.Numerics;

namespace Vorlix.Platform;

/// <summary>
/// The frames of a recorded game: each frame's length, exactly as the scene was given it, and its
/// input events in order. Sized up front for ten minutes at 60 frames a second and grown by
/// doubling, so recording a game allocates nothing frame by frame.
/// </summary>
public sealed class FrameTape
{
    /// <summary>More frames than this is not a game anyone played: a damaged or forged file.</summary>
    public const int MaxFrames = 144 * 60 * 60 * 2;

    public const int MaxEvents = 1 << 20;

    private const int InitialFrames = 60 * 60 * 10;
    private const int InitialEvents = 4096;
    private const byte SamePosition = 0x80;

    private float[] seconds;
    private int[] eventEnds;
    private InputEvent[] events;
    private int eventCount;

    public FrameTape(int frames = InitialFrames, int events = InitialEvents)
    {
        seconds = new float[Math.Max(1, frames)];
        eventEnds = new int[seconds.Length];
        this.events = new InputEvent[Math.Max(1, events)];
    }

    public int Count { get; private set; }

    public int EventCount => eventCount;

    /// <summary>Seconds of frames, as the scene was given them.</summary>
    public double TotalSeconds { get; private set; }

    public float FrameSeconds(int frame) => seconds[frame];

    public ReadOnlySpan<InputEvent> Events(int frame)
    {
        var start = frame == 0 ? 0 : eventEnds[frame - 1];
        return events.AsSpan(start, eventEnds[frame] - start);
    }

    public void Clear()
    {
        Count = 0;
        eventCount = 0;
        TotalSeconds = 0;
    }

    /// <summary>Adds a frame with the events of <paramref name="frameEvents"/> from <paramref name="from"/> on.</summary>
    public void Add(float frameSeconds, IReadOnlyList<InputEvent> frameEvents, int from = 0)
    {
        if (Count == seconds.Length)
        {
            Array.Resize(ref seconds, seconds.Length * 2);
            Array.Resize(ref eventEnds, eventEnds.Length * 2);
        }
        for (var i = from; i < frameEvents.Count; i++)
        {
            if (eventCount == events.Length)
            {
                Array.Resize(ref events, events.Length * 2);
            }
            events[eventCount++] = frameEvents[i];
        }
        seconds[Count] = frameSeconds;
        eventEnds[Count] = eventCount;
        TotalSeconds += frameSeconds;
        Count++;
    }

    /// <summary>Feeds frame <paramref name="frame"/>'s events to <paramref name="input"/>, as the backend first fed them.</summary>
    public void Feed(int frame, InputState input)
    {
        foreach (var e in Events(frame))
        {
            input.Apply(e);
        }
    }

    /// <summary>Frame lengths as differences of their bits (a steady frame rate costs a byte a frame), then the events.</summary>
    public void Write(ByteWriter w)
    {
        w.VarUInt((ulong)Count);
        uint previous = 0;
        var at = 0;
        var position = new Vector2(float.NaN);
        for (var f = 0; f < Count; f++)
        {
            var bits = BitConverter.SingleToUInt32Bits(seconds[f]);
            w.VarInt((long)bits - previous);
            previous = bits;
            w.VarUInt((ulong)(eventEnds[f] - at));
            for (; at < eventEnds[f]; at++)
            {
                var e = events[at];
                var same = e.Position == position;
                w.Byte((byte)((byte)e.Kind | (same ? SamePosition : 0)));
                if (!same)
                {
                    w.Float(e.Position.X);
                    w.Float(e.Position.Y);
                    position = e.Position;
                }
                if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat)
                {
                    w.VarUInt((ulong)e.Key);
                }
                else if (e.Kind == InputEventKind.Text)
                {
                    w.VarUInt(e.Char);
                }
            }
        }
    }

    public static FrameTape Read(ref ByteReader r)
    {
        var count = r.Count(MaxFrames);
        var tape = new FrameTape(Math.Max(1, count), InitialEvents);
        uint previous = 0;
        var position = new Vector2(float.NaN);
        var frameEvents = new List<InputEvent>();
        for (var f = 0; f < count; f++)
        {
            var bits = (uint)((long)previous + r.VarInt());
            previous = bits;
            var n = r.Count(MaxEvents - tape.eventCount);
            frameEvents.Clear();
            for (var i = 0; i < n; i++)
            {
                var head = r.Byte();
                var kind = (InputEventKind)(head & ~SamePosition);
                if (!Enum.IsDefined(kind))
                {
                    throw new ReplayFormatException($"an input event of unknown kind {(int)kind}");
                }
                if ((head & SamePosition) == 0)
                {
                    position = new Vector2(r.Float(), r.Float());
                }
                var key = Key.None;
                var c = '\0';
                if (kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat)
                {
                    key = (Key)r.Count(ushort.MaxValue);
                }
                else if (kind == InputEventKind.Text)
                {
                    c = (char)r.Count(char.MaxValue);
                }
                frameEvents.Add(new InputEvent(kind, key, position, c));
            }
            var length = BitConverter.UInt32BitsToSingle(bits);
            if (!float.IsFinite(length) || length < 0f)
            {
                throw new ReplayFormatException($"frame {f} has a length of {length}");
            }
            tape.Add(length, frameEvents);
        }
        return tape;
    }
}
