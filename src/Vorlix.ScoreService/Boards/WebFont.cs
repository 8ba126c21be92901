using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The game's font as a browser will take it. The file carries a hinting program's source
/// tables (TSI0-TSI5), one of them empty, and browsers' font checker refuses a font with an empty
/// table: the page would fall back to no Hangul at all. The copy served leaves those tables out
/// (nothing draws from them) and rebuilds the table directory and the checksum adjustment;
/// every other table is byte for byte the game's.
/// </summary>
internal static class WebFont
{
    private const int DirectoryStart = 12;
    private const int EntrySize = 16;

    /// <summary>The font's bytes for the web and a tag for them, or null when the file is not a TrueType font.</summary>
    public static (byte[] Data, string Tag)? From(ReadOnlySpan<byte> font)
    {
        if (font.Length < DirectoryStart || BinaryPrimitives.ReadUInt32BigEndian(font) != 0x00010000)
        {
            return null;
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var tables = new List<(uint Tag, uint Sum, byte[] Data)>();
        for (var i = 0; i < count; i++)
        {
            var entry = font.Slice(DirectoryStart + (i * EntrySize), EntrySize);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(entry);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + (long)length > font.Length)
            {
                return null;
            }
            if (length == 0 || IsHintingSource(tag))
            {
                continue;
            }
            tables.Add((tag, BinaryPrimitives.ReadUInt32BigEndian(entry[4..]), font.Slice((int)offset, (int)length).ToArray()));
        }
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));
        var data = Build(tables);
        return (data, Convert.ToHexStringLower(SHA256.HashData(data).AsSpan(0, 16)));
    }

    // "TSI0" to "TSI5": the source of the hinting, kept for the font's tools only.
    private static bool IsHintingSource(uint tag) => (tag & 0xFFFFFF00) == 0x54534900;

    private static byte[] Build(List<(uint Tag, uint Sum, byte[] Data)> tables)
    {
        var n = tables.Count;
        var power = 1;
        var log = 0;
        while (power * 2 <= n)
        {
            power *= 2;
            log++;
        }
        var size = DirectoryStart + (n * EntrySize) + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var font = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(6), (ushort)(power * EntrySize));
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(8), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(10), (ushort)((n - power) * EntrySize));
        var offset = DirectoryStart + (n * EntrySize);
        var head = -1;
        for (var i = 0; i < n; i++)
        {
            var (tag, sum, data) = tables[i];
            var entry = font.AsSpan(DirectoryStart + (i * EntrySize));
            BinaryPrimitives.WriteUInt32BigEndian(entry, tag);
            BinaryPrimitives.WriteUInt32BigEndian(entry[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)data.Length);
            data.CopyTo(font.AsSpan(offset));
            if (tag == 0x68656164 && data.Length >= 12)
            {
                head = offset;
            }
            offset += (data.Length + 3) & ~3;
        }
        if (head >= 0)
        {
            // The whole file's sum, taken with the adjustment at zero, must come to 0xB1B0AFBA.
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(head + 8), 0);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(head + 8), 0xB1B0AFBA - Sum(font));
        }
        return font;
    }

    private static uint Sum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (var i = 0; i + 4 <= data.Length; i += 4)
        {
            sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        }
        return sum;
    }
}
