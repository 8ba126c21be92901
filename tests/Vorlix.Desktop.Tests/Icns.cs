using System.Buffers.Binary;
using System.Text;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// macOS icon files: 'icns', the file's length, then entries of a four-letter type, the entry's
/// length and a PNG of the size the type stands for (two types share a size where one is the
/// other's double-density twin). Big-endian throughout.
/// </summary>
internal static class Icns
{
    /// <summary>Each PNG entry type with its pixel size: the plain ones, then the @2x ones.</summary>
    public static readonly (string Type, int Pixels)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    public static byte[] Write(IEnumerable<(string Type, byte[] Png)> entries)
    {
        var body = new MemoryStream();
        foreach (var (type, png) in entries)
        {
            body.Write(Encoding.ASCII.GetBytes(type));
            WriteLength(body, png.Length + 8);
            body.Write(png);
        }
        var file = new MemoryStream();
        file.Write("icns"u8);
        WriteLength(file, (int)body.Length + 8);
        body.WriteTo(file);
        return file.ToArray();
    }

    public static List<(string Type, byte[] Data)> Read(byte[] file)
    {
        Assert.True(file.Length >= 8 && Encoding.ASCII.GetString(file, 0, 4) == "icns", "not an icns file");
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var entries = new List<(string, byte[])>();
        for (var at = 8; at < file.Length;)
        {
            Assert.True(at + 8 <= file.Length, $"an entry header runs past the end at {at}");
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            Assert.True(length >= 8 && at + length <= file.Length, $"entry at {at} claims {length} bytes");
            entries.Add((Encoding.ASCII.GetString(file, at, 4), file[(at + 8)..(at + length)]));
            at += length;
        }
        return entries;
    }

    private static void WriteLength(Stream s, int length)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, length);
        s.Write(b);
    }
}
