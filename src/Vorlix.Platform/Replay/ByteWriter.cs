/*
 * Appends values to one array whose first Length bytes are the output. Writes reserve room through
 * Ensure, then advance Length. Text and Bytes put a byte count first, which ByteReader needs to
 * find their end.
 */
using System.Text;

namespace Vorlix.Platform;

/// <summary>Appends little-endian numbers, variable-length integers and texts to a growing buffer.</summary>
public sealed class ByteWriter
{
    private byte[] buffer;

    public ByteWriter(int capacity = 4096) => buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array: take it again after further writes, since growth replaces the
    /// array.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Byte(byte value)
    {
        Ensure(1);
        buffer[Length++] = value;
    }

    /// <summary>Seven bits a byte, low bits first.</summary>
    public void VarUInt(ulong value)
    {
        // Ten bytes hold 64 bits at seven each, so one check covers the whole loop.
        Ensure(10);
        while (value >= 0x80)
        {
            // The high bit says more follows: 300 becomes AC 02.
            buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[Length++] = (byte)value;
    }

    /// <summary>Small magnitudes of either sign in few bytes (zigzag).</summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void UInt32(uint value)
    {
        Ensure(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void Float(float value) => UInt32(BitConverter.SingleToUInt32Bits(value));

    public void Int64(long value)
    {
        Ensure(8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void Text(string value)
    {
        // Counts bytes, not characters: "é" is one char but two bytes.
        var count = Encoding.UTF8.GetByteCount(value);
        VarUInt((ulong)count);
        Ensure(count);
        Length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(Length));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        VarUInt((ulong)value.Length);
        Ensure(value.Length);
        value.CopyTo(buffer.AsSpan(Length));
        Length += value.Length;
    }

    /// <summary>
    /// Keeps the array, so the next use starts with the room already grown.
    /// </summary>
    public void Clear() => Length = 0;

    private void Ensure(int more)
    {
        if (Length + more > buffer.Length)
        {
            // Doubling keeps copies rare; the other bound serves a big write: 10 used of 16 plus
            // 40 gives 50.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
        }
    }
}
