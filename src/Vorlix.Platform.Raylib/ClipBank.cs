using System.Runtime.InteropServices;
using Raylib_cs;
using Vorlix.Content;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>A clip ready to sound: a base sound for one-shots, and a WAV image in native memory for loop streams.</summary>
internal sealed unsafe class LoadedClip(Sound sound, double seconds, byte* wav, int wavBytes)
{
    public Sound Sound { get; } = sound;

    public double Seconds { get; } = seconds;

    public byte* Wav { get; } = wav;

    public int WavBytes { get; } = wavBytes;
}

/// <summary>
/// Makes every clip's samples in parallel, then turns them into raylib sounds on the window's
/// thread. Loop streams decode the WAV image in place, so it lives as long as the bank.
/// </summary>
internal static unsafe class ClipBank
{
    private const int WavHeaderBytes = 44;

    public static IReadOnlyDictionary<string, SoundData> Synthesise(IEnumerable<string> ids, ILog log) =>
        Workers.MakeAll(ids, SoundBook.Make, log, "sound");

    public static LoadedClip Load(SoundData data)
    {
        var pcmBytes = data.Samples.Length * sizeof(short);
        // raylib frees the wave's samples itself, with the C allocator.
        var samples = NativeMemory.Alloc((nuint)Math.Max(pcmBytes, 2));
        fixed (short* src = data.Samples)
        {
            Buffer.MemoryCopy(src, samples, pcmBytes, pcmBytes);
        }
        var wave = new Wave
        {
            SampleCount = (uint)data.Samples.Length,
            SampleRate = (uint)data.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = samples,
        };
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        var wavBytes = WavHeaderBytes + pcmBytes;
        var wav = (byte*)NativeMemory.Alloc((nuint)wavBytes);
        WriteWav(new Span<byte>(wav, wavBytes), data);
        return new LoadedClip(sound, data.Seconds, wav, wavBytes);
    }

    public static void Unload(LoadedClip clip)
    {
        RL.UnloadSound(clip.Sound);
        NativeMemory.Free(clip.Wav);
    }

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
