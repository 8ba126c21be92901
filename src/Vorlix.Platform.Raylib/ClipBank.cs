using System.Runtime.InteropServices;
using Vorlix.Content;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// A clip ready to sound: a WAV image in native memory, which loop streams decode in place and
/// one-shot streams copy their samples from (see <see cref="Voice"/>).
/// </summary>
internal sealed unsafe class LoadedClip(double seconds, int sampleRate, byte* wav, int wavBytes)
{
    public double Seconds { get; } = seconds;

    public int SampleRate { get; } = sampleRate;

    public byte* Wav { get; } = wav;

    public int WavBytes { get; } = wavBytes;

    /// <summary>The 16-bit mono samples inside <see cref="Wav"/>.</summary>
    public short* Pcm => (short*)(Wav + ClipBank.WavHeaderBytes);

    public int Frames => (WavBytes - ClipBank.WavHeaderBytes) / sizeof(short);
}

/// <summary>
/// Makes every clip's samples in parallel, then turns them into WAV images on the window's
/// thread. The voices read the images in place, so they live as long as the bank.
/// </summary>
internal static unsafe class ClipBank
{
    public const int WavHeaderBytes = 44;

    public static IReadOnlyDictionary<string, SoundData> Synthesise(IEnumerable<string> ids, ILog log) =>
        Workers.MakeAll(ids, SoundBook.Make, log, "sound");

    /// <summary>The file type raylib decodes a WAV image by.</summary>
    public static readonly nint WavType = Marshal.StringToHGlobalAnsi(".wav");

    /// <summary>Makes the clip's WAV image.</summary>
    public static LoadedClip Load(SoundData data)
    {
        var wavBytes = WavHeaderBytes + (data.Samples.Length * sizeof(short));
        var wav = (byte*)NativeMemory.Alloc((nuint)wavBytes);
        WriteWav(new Span<byte>(wav, wavBytes), data);
        return new LoadedClip(data.Seconds, data.SampleRate, wav, wavBytes);
    }

    public static void Unload(LoadedClip clip) => NativeMemory.Free(clip.Wav);

    private static void WriteWav(Span<byte> o, SoundData data)
    {
        var pcm = data.Samples.Length * 2;
        "RIFF"u8.CopyTo(o);
        BitConverter.TryWriteBytes(o[4..], 36 + pcm);
        "WAVEfmt "u8.CopyTo(o[8..]);
        BitConverter.TryWriteBytes(o[16..], 16);
        BitConverter.TryWriteBytes(o[20..], (short)1);
        BitConverter.TryWriteBytes(o[22..], (short)1);
        BitConverter.TryWriteBytes(o[24..], data.SampleRate);
        BitConverter.TryWriteBytes(o[28..], data.SampleRate * 2);
        BitConverter.TryWriteBytes(o[32..], (short)2);
        BitConverter.TryWriteBytes(o[34..], (short)16);
        "data"u8.CopyTo(o[36..]);
        BitConverter.TryWriteBytes(o[40..], pcm);
        MemoryMarshal.AsBytes(data.Samples.AsSpan()).CopyTo(o[WavHeaderBytes..]);
    }
}
