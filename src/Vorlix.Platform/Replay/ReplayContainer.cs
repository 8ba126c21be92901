using System.IO.Compression;

namespace Vorlix.Platform;

/// <summary>What a recording file says about itself in the clear.</summary>
public readonly record struct ReplayHeader(int FormatVersion, int Rules, string Build);

/// <summary>
/// The outside of a recording file: "VRXR", the format version, the rules version of the game
/// that played it and the build that wrote it in the clear (so another version is named, not
/// misread), then the content's length and checksum (FNV-1a) and the content compressed with
/// Brotli, so damage is found before the content is believed. The build is only said, never
/// required: builds of the same rules play the same games.
/// </summary>
public static class ReplayContainer
{
    public const int MaxContentBytes = 16 << 20;

    /// <summary>How a refusal for another rules version begins, for whoever must tell it from damage.</summary>
    public const string OtherRulesReason = "recorded under rules version";

    private static ReadOnlySpan<byte> Magic => "VRXR"u8;

    public static byte[] Pack(int formatVersion, int rules, string build, ReadOnlySpan<byte> content)
    {
        var head = new ByteWriter(64);
        head.VarUInt((ulong)formatVersion);
        head.VarUInt((ulong)rules);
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

    /// <summary>The header of a file of <paramref name="formatVersion"/>, without unpacking the content.</summary>
    public static ReplayHeader Peek(ReadOnlySpan<byte> file, int formatVersion)
    {
        var r = Open(file);
        return ReadHeader(ref r, formatVersion);
    }

    /// <summary>
    /// The content, once the format version is the expected one and, unless <paramref name="rules"/>
    /// is null (any rules), the rules version too.
    /// </summary>
    public static byte[] Unpack(ReadOnlySpan<byte> file, int formatVersion, int? rules)
    {
        var r = Open(file);
        var header = ReadHeader(ref r, formatVersion);
        if (rules is { } expected && header.Rules != expected)
        {
            throw new ReplayFormatException($"{OtherRulesReason} {header.Rules} (build {header.Build}), this game plays rules version {expected}");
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
                throw new ReplayFormatException("the recording is damaged: its content is longer than its header says");
            }
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("the recording is damaged or cut short: its content ends early");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new ReplayFormatException("the recording is damaged: its compressed content cannot be read");
        }
        if (Fnv1a(content) != checksum)
        {
            throw new ReplayFormatException("the recording is damaged: its content does not match its checksum");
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

    private static ReplayHeader ReadHeader(ref ByteReader r, int formatVersion)
    {
        var version = r.Count(int.MaxValue);
        if (version != formatVersion)
        {
            throw new ReplayFormatException($"format version {version}, this game reads version {formatVersion}");
        }
        var rules = r.Count(int.MaxValue);
        return new ReplayHeader(version, rules, r.Text());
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
