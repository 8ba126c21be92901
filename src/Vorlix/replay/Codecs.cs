/*
 * Pairs, for each kind of value a recording carries, a lambda that writes it to a ByteWriter with
 * one that reads it back from a ByteReader; some add a third that renders it as text. The two
 * halves must agree on field order and encoding, since nothing in the bytes names a field. Readers
 * treat the bytes as unproven: they bound lengths, and clamp or refuse values out of range. Held
 * and Presses build on Flag and Widget.
 */
using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The codecs of the carried values, each reading back only what a game can hold.</summary>
internal static class Codecs
{
    /// <summary>
    /// Only 0 and 1 are accepted, so a flag has a single byte form and any other byte stops the
    /// read.
    /// </summary>
    public static readonly Codec<bool> Flag = new(
        (w, v) => w.Byte(v ? (byte)1 : (byte)0),
        (ref ByteReader r) => r.Byte() switch
        {
            0 => false,
            1 => true,
            var b => throw new ReplayFormatException($"a flag of {b}"),
        });

    public static readonly Codec<float> Single = new((w, v) => w.Float(v), (ref ByteReader r) => r.Float(), v => v.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// VarInt yields a long; clamping before the cast turns 2147483648 into 2147483647, where a
    /// bare cast would wrap to a negative number.
    /// </summary>
    public static readonly Codec<int> Whole = new((w, v) => w.VarInt(v), (ref ByteReader r) => (int)Math.Clamp(r.VarInt(), int.MinValue, int.MaxValue));

    /// <summary>A whole number of seconds kept in a double.</summary>
    public static readonly Codec<double> Seconds = new((w, v) => w.VarInt((long)v), (ref ByteReader r) => r.VarInt());

    /// <summary>A place in the widget list, -1 for none.</summary>
    public static readonly Codec<int> Widget = new((w, v) => w.VarInt(v), (ref ByteReader r) => (int)Math.Clamp(r.VarInt(), -1, 4096));

    public static readonly Codec<byte> Bits = new((w, v) => w.Byte(v), (ref ByteReader r) => r.Byte());

    public static readonly Codec<string> Name = new((w, v) => w.Text(v), (ref ByteReader r) => r.Text(256), v => $"\"{v}\"");

    public static readonly Codec<byte[]> Pools = new(
        (w, v) => w.Bytes(v),
        (ref ByteReader r) =>
        {
            var ids = r.Bytes(4096);
            foreach (var id in ids)
            {
                // Ids are bytes, so only the upper end needs a check: with ten pools 9 passes and
                // 10 is refused here, before GamePools.At could throw on it.
                if (id >= GamePools.Count)
                {
                    throw new ReplayFormatException($"a pool numbered {id}");
                }
            }
            return ids.ToArray();
        },
        v => string.Join(",", v));

    public static readonly Codec<float[]> Singles = new(
        (w, v) =>
        {
            w.VarUInt((ulong)v.Length);
            foreach (var x in v)
            {
                w.Float(x);
            }
        },
        (ref ByteReader r) =>
        {
            // The length comes from the data, so it is bounded before it sizes the array.
            var values = new float[r.Count(4096)];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = r.Float();
            }
            return values;
        },
        v => string.Join(",", v.Select(x => x.ToString("R", CultureInfo.InvariantCulture))));

    public static readonly Codec<(Key[] Keys, bool Pointer)> Held = new(
        (w, v) =>
        {
            w.VarUInt((ulong)v.Keys.Length);
            foreach (var k in v.Keys)
            {
                w.VarUInt((ulong)k);
            }
            w.Byte(v.Pointer ? (byte)1 : (byte)0);
        },
        (ref ByteReader r) =>
        {
            var keys = new Key[r.Count(64)];
            for (var i = 0; i < keys.Length; i++)
            {
                // Count serves here as a bounded number reader, not a length; the cast does not
                // check that Key names the value.
                keys[i] = (Key)r.Count(ushort.MaxValue);
            }
            return (keys, Flag.Read(ref r));
        },
        v => $"{string.Join("+", v.Keys)} pointer {v.Pointer}");

    public static readonly Codec<(int Pointer, (Key Key, int Widget)[] Keys)> Presses = new(
        (w, v) =>
        {
            Widget.Write(w, v.Pointer);
            w.VarUInt((ulong)v.Keys.Length);
            foreach (var (key, widget) in v.Keys)
            {
                w.VarUInt((ulong)key);
                Widget.Write(w, widget);
            }
        },
        (ref ByteReader r) =>
        {
            var pointer = Widget.Read(ref r);
            var keys = new (Key, int)[r.Count(64)];
            for (var i = 0; i < keys.Length; i++)
            {
                // Tuple elements are evaluated left to right, so the key is read before its
                // widget, as written.
                keys[i] = ((Key)r.Count(ushort.MaxValue), Widget.Read(ref r));
            }
            return (pointer, keys);
        },
        v => $"pointer {v.Pointer} keys {string.Join(",", v.Keys.Select(k => $"{k.Key}:{k.Widget}"))}");
}
