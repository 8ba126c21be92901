using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The game's own mixing: one SDL audio stream on the default output, which the audio thread asks
/// for samples as it needs them; every voice is summed into it, mono floats at the clips' rate,
/// and SDL converts to what the device takes. Held (the window's pause), it gives silence and no
/// voice moves on. Without a device the voices still keep their place, so a game whose speakers
/// vanish plays on silently and can be picked up by the next device.
/// </summary>
internal sealed unsafe class Mixer : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<Voice> voices = [];
    private GCHandle self;
    private SDL_AudioStream* stream;
    private float[] scratch = new float[4096];

    public Mixer(int rate)
    {
        Rate = rate;
        self = GCHandle.Alloc(this);
    }

    public int Rate { get; }

    public bool IsOpen => stream is not null;

    /// <summary>The device the stream plays on, 0 when none.</summary>
    public SDL_AudioDeviceID Device => stream is null ? 0 : SDL_GetAudioStreamDevice(stream);

    /// <summary>Everything the mixer's voices are changed under, by the window's thread as by the audio thread.</summary>
    public Lock Gate => gate;

    public bool Held { get; set; }

    /// <summary>Opens the stream on the system's default output; false, with SDL's reason, when there is none.</summary>
    public bool Open(out string reason)
    {
        Close();
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = Rate };
        stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, GCHandle.ToIntPtr(self));
        if (stream is null)
        {
            reason = SDL_GetError() ?? "";
            return false;
        }
        SDL_ResumeAudioStreamDevice(stream);
        reason = "";
        return true;
    }

    /// <summary>
    /// Lets the device go while nothing sounds (a paused device still runs its thread and the sound
    /// system's, mixing silence), or takes it up again; the voices stay where they are. False when
    /// the device could not be taken up again.
    /// </summary>
    public bool Pause(bool paused)
    {
        if (paused)
        {
            Close();
            return true;
        }
        return stream is not null || Open(out _);
    }

    public void Add(Voice voice)
    {
        lock (gate)
        {
            voices.Add(voice);
        }
    }

    public void Close()
    {
        if (stream is not null)
        {
            SDL_DestroyAudioStream(stream);
            stream = null;
        }
    }

    public void Dispose()
    {
        Close();
        if (self.IsAllocated)
        {
            self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(nint user, SDL_AudioStream* stream, int additional, int total)
    {
        if (GCHandle.FromIntPtr(user).Target is Mixer mixer && additional > 0)
        {
            mixer.Mix(stream, additional / sizeof(float));
        }
    }

    private void Mix(SDL_AudioStream* into, int frames)
    {
        if (scratch.Length < frames)
        {
            scratch = new float[frames * 2];
        }
        var mix = scratch.AsSpan(0, frames);
        mix.Clear();
        lock (gate)
        {
            if (!Held)
            {
                foreach (var v in voices)
                {
                    v.MixInto(mix, Rate);
                }
            }
        }
        foreach (ref var s in mix)
        {
            s = Math.Clamp(s, -1f, 1f);
        }
        fixed (float* data = mix)
        {
            SDL_PutAudioStreamData(into, (nint)data, frames * sizeof(float));
        }
    }
}
