using System.Runtime.InteropServices;
using Raylib_cs;
using Vorlix.Content;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// A clip ready to sound: a WAV image in native memory, which loop streams decode in place, and
/// a base sound for one-shots. The device holds a base sound in its own format (32-bit stereo,
/// four times the clip's bytes), so a tune meant to loop makes its base sound only if it is
/// ever played once.
/// </summary>
internal sealed unsafe class LoadedClip(Sound? sound, double seconds, byte* wav, int wavBytes)
{
    private Sound? sound = sound;

    public Sound Sound => sound ??= FromWav();

    public bool HasSound => sound is not null;

    public double Seconds { get; } = seconds;

    public byte* Wav { get; } = wav;

    public int WavBytes { get; } = wavBytes;

    private Sound FromWav()
    {
        var wave = RL.LoadWaveFromMemory((sbyte*)ClipBank.WavType, Wav, WavBytes);
        var made = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        return made;
    }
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

    /// <summary>The file type raylib decodes a WAV image by.</summary>
    public static readonly nint WavType = Marshal.StringToHGlobalAnsi(".wav");

    /// <summary>Makes the clip's WAV image, and its base sound unless <paramref name="loops"/>.</summary>
    public static LoadedClip Load(SoundData data, bool loops)
    {
        var wavBytes = WavHeaderBytes + (data.Samples.Length * sizeof(short));
        var wav = (byte*)NativeMemory.Alloc((nuint)wavBytes);
        WriteWav(new Span<byte>(wav, wavBytes), data);
        return new LoadedClip(loops ? null : BaseSound(data), data.Seconds, wav, wavBytes);
    }

    private static Sound BaseSound(SoundData data)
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
        return sound;
    }

    public static void Unload(LoadedClip clip)
    {
        if (clip.HasSound)
        {
            RL.UnloadSound(clip.Sound);
        }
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
