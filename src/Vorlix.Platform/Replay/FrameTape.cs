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

    /// <summary>Two hours of frames: a longer game is not one a person sat through.</summary>
    public const double MaxSeconds = 60 * 60 * 2;

    /// <summary>
    /// Frames a second, above any display's rate: a file of frames that take no time (a game
    /// that never ends, in a few bytes) is refused while it is read.
    /// </summary>
    public const int MaxFramesPerSecond = 1000;

    /// <summary>
    /// Input events in one frame, beyond <see cref="EventsPerSecond"/> for its length: a person
    /// presses and releases a few keys in a frame, and text arrives a character per key.
    /// </summary>
    public const int MaxEventsPerFrame = 32;

    /// <summary>
    /// Input events a second a person can make: two hands at ten keys a second, each a press,
    /// a release and a character, with key repeat on top.
    /// </summary>
    public const int EventsPerSecond = 100;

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

    /// <summary>
    /// Reads a tape, held to what a person at a keyboard can make: each frame's events to its
    /// length, the frames to their seconds, the seconds to <see cref="MaxSeconds"/>. Each is checked
    /// before anything is allocated for it, and the tape grows with the frames actually read, so a
    /// count that lies costs nothing.
    /// </summary>
    public static FrameTape Read(ref ByteReader r)
    {
        var count = r.Count(MaxFrames);
        var tape = new FrameTape(Math.Min(Math.Max(1, count), InitialFrames), InitialEvents);
        uint previous = 0;
        var position = new Vector2(float.NaN);
        var frameEvents = new List<InputEvent>();
        for (var f = 0; f < count; f++)
        {
            var bits = (uint)((long)previous + r.VarInt());
            previous = bits;
            var length = BitConverter.UInt32BitsToSingle(bits);
            if (!float.IsFinite(length) || length < 0f)
            {
                throw new ReplayFormatException($"frame {f} has a length of {length}");
            }
            if (tape.TotalSeconds + length > MaxSeconds)
            {
                throw new ReplayFormatException($"the game runs past {MaxSeconds / 3600:0} hours");
            }
            if (f >= MaxFramesPerSecond * (tape.TotalSeconds + length + 1))
            {
                throw new ReplayFormatException($"{f + 1} frames in {tape.TotalSeconds + length:0.###} s of game, more than any display shows");
            }
            var n = r.Count(Math.Min(MaxEvents - tape.eventCount, EventsAllowed(length)));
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
            tape.Add(length, frameEvents);
        }
        return tape;
    }

    /// <summary>The most input events a frame of <paramref name="frameSeconds"/> can hold.</summary>
    public static int EventsAllowed(double frameSeconds) =>
        MaxEventsPerFrame + (int)Math.Min(MaxEvents, Math.Ceiling(EventsPerSecond * frameSeconds));
}
