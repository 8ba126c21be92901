/*
 * Walks a byte span from front to back with one position that every read moves on. Fixed-size
 * reads and length-prefixed ones call Need before touching the span, so a short input ends in
 * ReplayFormatException. Nothing in the data names its types, so calls must follow the writer's
 * order. Pass the struct by ref: a copy advances only its own position.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vorlix.Platform;

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running past the end is a truncated recording.</summary>
public ref struct ByteReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int at;

    public readonly bool AtEnd => at >= data.Length;

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => at;

    public byte Byte()
    {
        Need(1);
        return data[at++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            // Low seven bits carry the value, lowest group first; a byte under 0x80 ends it. AC 02
            // gives 44 + (2 << 7) = 300.
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new ReplayFormatException("a number runs on past 64 bits");
    }

    public long VarInt()
    {
        var raw = VarUInt();
        // Undoes the zigzag: the low bit is the sign, so raw 3 gives 1 ^ -1 = -2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count no larger than <paramref name="limit"/>.</summary>
    public int Count(int limit)
    {
        var n = VarUInt();
        // Compared as ulong before the cast, so a huge number is refused rather than cut down to a
        // small int.
        if (n > (ulong)limit)
        {
            throw new ReplayFormatException($"a count of {n} is over the limit of {limit}");
        }
        return (int)n;
    }

    public uint UInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
        at += 4;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public long Int64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(data[at..]);
        at += 8;
        return v;
    }

    public string Text(int maxBytes = 256)
    {
        var n = Count(maxBytes);
        Need(n);
        var s = Encoding.UTF8.GetString(data.Slice(at, n));
        at += n;
        return s;
    }

    public ReadOnlySpan<byte> Bytes(int maxBytes)
    {
        var n = Count(maxBytes);
        Need(n);
        // A view into the input, not a copy.
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    private readonly void Need(int n)
    {
        if (at + n > data.Length)
        {
            throw new ReplayFormatException("the recording ends early");
        }
    }
}
