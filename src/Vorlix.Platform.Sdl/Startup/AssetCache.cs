using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// Painted pictures and made sounds kept between runs, deflated, in a folder of the machine's cache
/// that names the build that made them: painting the art and making the music are most of the
/// work of a start, and inflating them costs a small part of that, with no painter's or
/// synthesiser's scratch memory. One the folder lacks, or holds torn or unreadable, is made and
/// written again (a temporary file renamed into place, so two games starting at once never read
/// half a file). Safe from any thread.
/// </summary>
public sealed class AssetCache
{
    private const uint PictureMagic = 0x56584331; // "VXC1"
    private const uint ClipMagic = 0x56585331; // "VXS1"
    private const uint BytesMagic = 0x56584231; // "VXB1"
    private const int HeaderBytes = 12;
    private const long MaxBytes = 1L << 28;

    private readonly string? folder;
    private readonly ILog log;
    private int failures;

    /// <summary>A cache in <paramref name="folder"/>; null keeps nothing (everything is made at every start).</summary>
    public AssetCache(string? folder, ILog log)
    {
        this.folder = folder;
        this.log = log;
    }

    public string? Folder => folder;

    /// <summary>The picture from the cache, or painted by <paramref name="paint"/> and then kept.</summary>
    public PictureData Picture(string id, Func<string, PictureData> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (folder is null)
        {
            return paint(id);
        }
        var path = Path.Combine(folder, id + ".px");
        if (Read(id, path, PictureMagic, static (w, h) => (long)w * h * 4) is { } kept)
        {
            return new PictureData(id, kept.A, kept.B, kept.Bytes);
        }
        var painted = paint(id);
        Write(path, PictureMagic, painted.Width, painted.Height, painted.Rgba);
        return painted;
    }

    /// <summary>The clip from the cache, or made by <paramref name="make"/> and then kept.</summary>
    public ClipData Clip(string id, Func<string, ClipData> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (folder is null)
        {
            return make(id);
        }
        var path = Path.Combine(folder, id + ".clip");
        if (Read(id, path, ClipMagic, static (_, n) => (long)n * sizeof(short)) is { } kept)
        {
            var samples = new short[kept.B];
            kept.Bytes.AsSpan().CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            return new ClipData(id, kept.A, samples);
        }
        var made = make(id);
        Write(path, ClipMagic, made.SampleRate, made.Samples.Length, MemoryMarshal.AsBytes(made.Samples.AsSpan()));
        return made;
    }

    /// <summary>
    /// Bytes of the maker's own format (a font atlas, see <see cref="KeptAtlas"/>) from the cache, or
    /// made by <paramref name="make"/> and then kept; the maker checks what it reads back.
    /// </summary>
    public byte[] Bytes(string id, Func<string, byte[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (folder is null)
        {
            return make(id);
        }
        var path = Path.Combine(folder, id + ".bin");
        if (Read(id, path, BytesMagic, static (one, n) => one == 1 ? n : 0) is { } kept)
        {
            return kept.Bytes;
        }
        var made = make(id);
        Write(path, BytesMagic, 1, made.Length, made);
        return made;
    }

    private (int A, int B, byte[] Bytes)? Read(string id, string path, uint magic, Func<int, int, long> size)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            var (found, a, b) = (BinaryPrimitives.ReadUInt32LittleEndian(header), BinaryPrimitives.ReadInt32LittleEndian(header[4..]), BinaryPrimitives.ReadInt32LittleEndian(header[8..]));
            var bytes = found == magic && a > 0 && b > 0 ? size(a, b) : 0;
            if (bytes <= 0 || bytes > MaxBytes)
            {
                return Unreadable(id, "not a kept " + (magic == PictureMagic ? "picture" : magic == ClipMagic ? "clip" : "file"));
            }
            var payload = new byte[bytes];
            using (var inflate = new DeflateStream(file, CompressionMode.Decompress))
            {
                inflate.ReadExactly(payload);
                // A longer stream than its size says is as wrong as a shorter one.
                if (inflate.ReadByte() >= 0)
                {
                    return Unreadable(id, "longer than its size");
                }
            }
            return (a, b, payload);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Unreadable(id, e.Message);
        }
    }

    private (int, int, byte[])? Unreadable(string id, string why)
    {
        log.Debug($"asset cache: {id} made again ({why})");
        return null;
    }

    private void Write(string path, uint magic, int a, int b, ReadOnlySpan<byte> payload)
    {
        var tmp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], a);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], b);
                file.Write(header);
                using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
                deflate.Write(payload);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            // A full or read-only cache only costs the next start its making: said once.
            if (Interlocked.Increment(ref failures) == 1)
            {
                log.Warn($"asset cache: {folder} cannot be written ({e.Message}); the art and sounds are made at every start");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to replace.
        }
    }
}
