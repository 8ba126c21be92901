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

    /// <summary>Held while the stream is made or destroyed, by the worker or by the window's thread.</summary>
    private readonly Lock streamGate = new();
    private GCHandle self;
    private SDL_AudioStream* stream;
    private SDL_AudioDeviceID device;
    private float[] scratch = new float[4096];

    /// <summary>The stream let go and taken up again on a worker, one change after another, in the order asked.</summary>
    private Task changes = Task.CompletedTask;
    private volatile bool refused;
    private readonly ILog? log;

    public Mixer(int rate, ILog? log = null)
    {
        Rate = rate;
        this.log = log;
        self = GCHandle.Alloc(this);
    }

    public int Rate { get; }

    /// <summary>The stream is open, or being taken up again on the worker: as the window's thread asked.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The device the stream plays on, 0 when none.</summary>
    public SDL_AudioDeviceID Device => device;

    /// <summary>Everything the mixer's voices are changed under, by the window's thread as by the audio thread.</summary>
    public Lock Gate => gate;

    public bool Held { get; set; }

    /// <summary>Opens the stream on the system's default output; false, with SDL's reason, when there is none.</summary>
    public bool Open(out string reason)
    {
        changes.Wait();
        IsOpen = OpenStream(out reason);
        return IsOpen;
    }

    /// <summary>
    /// Lets the device go while nothing sounds (a paused device still runs its thread and the sound
    /// system's, mixing silence), or takes it up again; the voices stay where they are. Both are
    /// done on a worker: closing a PulseAudio stream held the window's thread 0.4 s, long enough for
    /// two presses of a key to land in one frame. A take-up the device refuses is told by
    /// <see cref="TakeRefusal"/>.
    /// </summary>
    public void Pause(bool paused)
    {
        if (IsOpen != paused)
        {
            return;
        }
        IsOpen = !paused;
        changes = changes.ContinueWith(
            done =>
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                if (paused)
                {
                    CloseStream();
                }
                else if (!OpenStream(out _))
                {
                    refused = true;
                }
                log?.Debug($"sound: the device {(paused ? "let go" : "taken up again")} on a worker in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms");
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>True once after the device refused to be taken up again; the stream then counts as closed.</summary>
    public bool TakeRefusal()
    {
        if (!refused)
        {
            return false;
        }
        refused = false;
        IsOpen = false;
        return true;
    }

    public void Add(Voice voice)
    {
        lock (gate)
        {
            voices.Add(voice);
        }
    }

    /// <summary>Closes the stream at once, once the worker's changes are done.</summary>
    public void Close()
    {
        changes.Wait();
        IsOpen = false;
        CloseStream();
    }

    private bool OpenStream(out string reason)
    {
        lock (streamGate)
        {
            CloseStream();
            var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = Rate };
            var opened = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, GCHandle.ToIntPtr(self));
            if (opened is null)
            {
                reason = SDL_GetError() ?? "";
                return false;
            }
            SDL_ResumeAudioStreamDevice(opened);
            stream = opened;
            device = SDL_GetAudioStreamDevice(opened);
            reason = "";
            return true;
        }
    }

    private void CloseStream()
    {
        lock (streamGate)
        {
            if (stream is not null)
            {
                SDL_DestroyAudioStream(stream);
                stream = null;
                device = 0;
            }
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
