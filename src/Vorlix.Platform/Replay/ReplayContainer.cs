using System.IO.Compression;

namespace Vorlix.Platform;

/// <summary>
/// The outside of a recording file: "VRXR", the format version and the build in the clear (so
/// another version or build is named, not misread), then the content's length and checksum
/// (FNV-1a) and the content compressed with Brotli, so damage is found before the content is
/// believed.
/// </summary>
public static class ReplayContainer
{
    public const int MaxContentBytes = 16 << 20;

    private static ReadOnlySpan<byte> Magic => "VRXR"u8;

    public static byte[] Pack(int formatVersion, string build, ReadOnlySpan<byte> content)
    {
        var head = new ByteWriter(64);
        head.VarUInt((ulong)formatVersion);
        head.Text(build);
        head.VarUInt((ulong)content.Length);
        head.UInt32(Fnv1a(content));
        using var output = new MemoryStream();
        output.Write(Magic);
        output.Write(head.Written);
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(content);
        }
        return output.ToArray();
    }

    /// <summary>The format version and build as written, without unpacking the content.</summary>
    public static (int FormatVersion, string Build) Peek(ReadOnlySpan<byte> file)
    {
        var r = Open(file);
        var version = r.Count(int.MaxValue);
        return (version, r.Text());
    }

    /// <summary>The content, once the version and build are the expected ones.</summary>
    public static byte[] Unpack(ReadOnlySpan<byte> file, int formatVersion, string build)
    {
        var r = Open(file);
        var version = r.Count(int.MaxValue);
        if (version != formatVersion)
        {
            throw new ReplayFormatException($"format version {version}, this game reads version {formatVersion}");
        }
        var written = r.Text();
        if (written != build)
        {
            throw new ReplayFormatException($"recorded by build {written}, this is build {build}");
        }
        var length = r.Count(MaxContentBytes);
        var checksum = r.UInt32();
        var content = new byte[length];
        try
        {
            using var input = new MemoryStream(file[(Magic.Length + r.Position)..].ToArray());
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            brotli.ReadExactly(content);
            if (brotli.ReadByte() != -1)
            {
                throw new ReplayFormatException("the content is longer than its header says");
            }
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("the recording ends early");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new ReplayFormatException("the compressed content is damaged");
        }
        if (Fnv1a(content) != checksum)
        {
            throw new ReplayFormatException("the content does not match its checksum");
        }
        return content;
    }

    public static uint Fnv1a(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        foreach (var b in data)
        {
            h = (h ^ b) * 16777619u;
        }
        return h;
    }

    private static ByteReader Open(ReadOnlySpan<byte> file)
    {
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException(file.Length == 0 ? "the file is empty" : "not a recording of this game");
        }
        return new ByteReader(file[Magic.Length..]);
    }
}
