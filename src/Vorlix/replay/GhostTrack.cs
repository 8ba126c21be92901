using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Where player 0's flyer was, every 50 ms of the game clock, in 1/256 units: enough to draw it
/// again beside a later game. Kept with the recording rather than simulated alongside, because
/// a few bytes a second buy a ghost that costs nothing to draw.
/// </summary>
public sealed class GhostTrack
{
    public const int SampleMilliseconds = 50;
    private const float UnitsPerStep = 256f;
    public const int MaxSamples = 20 * 60 * 60 * 2;

    private short[] xs;
    private short[] ys;

    public GhostTrack(int capacity = 20 * 60 * 10)
    {
        xs = new short[Math.Max(1, capacity)];
        ys = new short[xs.Length];
    }

    public int Count { get; private set; }

    public double Seconds => Count * SampleMilliseconds / 1000.0;

    public void Clear() => Count = 0;

    public void Add(Vector3 position)
    {
        if (Count == xs.Length)
        {
            Array.Resize(ref xs, xs.Length * 2);
            Array.Resize(ref ys, ys.Length * 2);
        }
        xs[Count] = Quantise(position.X);
        ys[Count] = Quantise(position.Y);
        Count++;
    }

    /// <summary>The flyer's place <paramref name="seconds"/> into the game clock, between samples; null once the game had ended.</summary>
    public Vector2? At(double seconds)
    {
        if (Count == 0 || seconds < 0)
        {
            return null;
        }
        var f = seconds * 1000.0 / SampleMilliseconds;
        var i = (int)f;
        if (i >= Count - 1)
        {
            return i == Count - 1 ? Point(i) : null;
        }
        var t = (float)(f - i);
        return Vector2.Lerp(Point(i), Point(i + 1), t);
    }

    /// <summary>The first sample where the two tracks part (one ending first included), or null when they are the same.</summary>
    public int? FirstDifference(GhostTrack other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var common = Math.Min(Count, other.Count);
        for (var i = 0; i < common; i++)
        {
            if (xs[i] != other.xs[i] || ys[i] != other.ys[i])
            {
                return i;
            }
        }
        return Count == other.Count ? null : common;
    }

    /// <summary>A copy of the samples so far, to keep once the track goes on being written.</summary>
    public GhostTrack Copy()
    {
        var copy = new GhostTrack(Count);
        Array.Copy(xs, copy.xs, Count);
        Array.Copy(ys, copy.ys, Count);
        copy.Count = Count;
        return copy;
    }

    public void Write(ByteWriter w)
    {
        w.VarUInt((ulong)Count);
        short px = 0;
        short py = 0;
        for (var i = 0; i < Count; i++)
        {
            w.VarInt(xs[i] - px);
            w.VarInt(ys[i] - py);
            px = xs[i];
            py = ys[i];
        }
    }

    /// <summary>Reads a track of at most <paramref name="maxSamples"/> samples (a game's length allows so many).</summary>
    public static GhostTrack Read(ref ByteReader r, int maxSamples = MaxSamples)
    {
        var n = r.Count(Math.Min(MaxSamples, maxSamples));
        var track = new GhostTrack(n);
        long px = 0;
        long py = 0;
        for (var i = 0; i < n; i++)
        {
            px += r.VarInt();
            py += r.VarInt();
            track.xs[i] = (short)Math.Clamp(px, short.MinValue, short.MaxValue);
            track.ys[i] = (short)Math.Clamp(py, short.MinValue, short.MaxValue);
        }
        track.Count = n;
        return track;
    }

    private Vector2 Point(int i) => new(xs[i] / UnitsPerStep, ys[i] / UnitsPerStep);

    private static short Quantise(float v) => (short)Math.Clamp(MathF.Round(v * UnitsPerStep), short.MinValue, short.MaxValue);
}
