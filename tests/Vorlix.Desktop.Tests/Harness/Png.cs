/*
 * Turns RGBA pixels into a PNG file in memory and back again, so a test can make an icon or
 * compare one pixel by pixel. Encode compresses the rows, then has Chunk frame the header, the
 * data and the end mark, each closed by a checksum from Crc. Decode walks the same chunks, gathers
 * the compressed data, inflates it and strips the byte that leads each row. Its asserts fail the
 * calling test on another pixel format or a filtered row.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// RGBA8 PNG files as the release folder's icon is kept: one IDAT, no row filters. Reads back
/// only what it writes, which is all the icon test needs.
/// </summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, since the last compressed
        // bytes and the zlib checksum are only written then; leaveOpen keeps raw usable
        // afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a row takes width * 4 + 1
                // bytes: 9 for a width of 2.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6 (RGBA); the last three bytes stay 0 for deflate,
        // the standard filter set and no interlacing.
        header[8] = 8;
        header[9] = 6;
        var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), "not a PNG file");
        int width = 0, height = 0;
        var data = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                Assert.True(body[8] == 8 && body[9] == 6, "only 8-bit RGBA is read");
            }
            else if (type == "IDAT")
            {
                data.Write(body);
            }
            // 12 is the length, type and checksum fields, 4 bytes each; the checksum is stepped
            // over without being compared.
            at += 12 + length;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var rows = new byte[height * ((width * 4) + 1)];
        z.ReadExactly(rows);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 4) + 1);
            Assert.True(rows[row] == 0, "only unfiltered rows are read");
            Array.Copy(rows, row + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    /// <summary>The CRC-32 of zlib and PNG (reflected, polynomial 0xEDB88320).</summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    private static void Chunk(Stream o, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        o.Write(word);
        // The checksum covers type and body but not the length, so those two are joined first.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        o.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        o.Write(word);
    }
}
