using System.Buffers;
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
    /// <summary>
    /// More content than two hours of play makes: a frame a few bytes, a person's few key events a
    /// second, a ghost sample every 50 ms and a hash a second come to well under this at 144
    /// frames a second.
    /// </summary>
    public const int MaxContentBytes = 8 << 20;

    // What is inflated before the header's length is believed: a lie costs what was really sent.
    private const int FirstChunkBytes = 64 << 10;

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
            throw new ReplayFormatException($"{OtherRulesReason} {header.Rules} (build {VisibleText.Of(header.Build)}), this game plays rules version {expected}");
        }
        var length = r.Count(MaxContentBytes);
        var checksum = r.UInt32();
        var content = Inflate(file[(Magic.Length + r.Position)..], length);
        if (Fnv1a(content) != checksum)
        {
            throw new ReplayFormatException("the recording is damaged: its content does not match its checksum");
        }
        return content;
    }

    /// <summary>
    /// Exactly <paramref name="length"/> bytes from one whole compressed stream that ends where the
    /// file ends. The buffer grows with what actually comes out, so a header that claims much and a
    /// stream that would give more (a compression bomb) are both refused having cost no more than
    /// the length claimed; bytes after the stream are refused, not ignored.
    /// </summary>
    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int length)
    {
        var content = new byte[Math.Min(length, FirstChunkBytes)];
        var written = 0;
        using var decoder = new BrotliDecoder();
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            var status = written < content.Length
                ? decoder.Decompress(compressed, content.AsSpan(written), out var consumed, out var produced)
                : decoder.Decompress(compressed, probe, out consumed, out produced);
            compressed = compressed[consumed..];
            if (written == content.Length && produced > 0)
            {
                if (content.Length == length)
                {
                    throw new ReplayFormatException("the recording is damaged: its content is longer than its header says");
                }
                Array.Resize(ref content, (int)Math.Min(length, content.Length * 2L));
                content[written++] = probe[0];
                continue;
            }
            written += produced;
            switch (status)
            {
                case OperationStatus.Done when written != length:
                    throw new ReplayFormatException("the recording is damaged or cut short: its content ends early");
                case OperationStatus.Done when !compressed.IsEmpty:
                    throw new ReplayFormatException($"the recording is damaged: {compressed.Length} bytes follow its compressed content");
                case OperationStatus.Done:
                    return content;
                case OperationStatus.NeedMoreData:
                    throw new ReplayFormatException("the recording is damaged or cut short: its content ends early");
                case OperationStatus.InvalidData:
                    throw new ReplayFormatException("the recording is damaged: its compressed content cannot be read");
            }
            if (written == content.Length && content.Length < length)
            {
                Array.Resize(ref content, (int)Math.Min(length, content.Length * 2L));
            }
        }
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
