using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The speakers. Each source gets a voice of its own per clip, so two sources can sound one clip
/// at once; the game's own mixer sums them (see <see cref="Mixer"/>). Without a sound device
/// everything is silently ignored; a device that goes away leaves the game playing silently, and
/// the next one to appear is taken up with every voice where it was. While no voice plays for a
/// second the device is let go, so a silent game costs the sound system nothing; a voice that
/// starts takes it up again at once. Both happen on a worker (see <see cref="Mixer.Pause"/>).
/// </summary>
public sealed class SdlAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, ClipData> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, List<Voice>> voices = [];
    private readonly HashSet<string> unknownLogged = new(StringComparer.Ordinal);

    /// <summary>Each source's own clip asked for before the device was open: it starts once it is.</summary>
    private readonly Dictionary<AudioSource, (AudioClip Clip, bool Loop)> beforeOpen = [];
    private readonly ILog log;
    private static readonly TimeSpan PauseAfterSilence = TimeSpan.FromSeconds(1);

    private Mixer? mixer;
    private bool opened;
    private bool lost;
    private bool devicePaused;
    private long silentSince;

    /// <summary>A device that stays silent until <see cref="Open"/>.</summary>
    public SdlAudioDevice(ILog log) => this.log = log;

    /// <summary>True while a device plays what is mixed (or is let go for the silence, and taken up again by the next sound).</summary>
    public bool IsReady => mixer is { } m && (m.IsOpen || devicePaused) && !lost;

    /// <summary>Opens the default output and takes the clips made from the catalogue; on the window's thread.</summary>
    internal void Open(IReadOnlyDictionary<string, ClipData> made)
    {
        opened = true;
        foreach (var (id, clip) in made)
        {
            clips[id] = clip;
        }
        var rate = made.Values.FirstOrDefault()?.SampleRate ?? 44100;
        mixer = new Mixer(rate, log);
        var reason = "";
        if (OperatingSystem.IsLinux() && DriverChoice.AudioDrivers(DriverChoice.SoundCards()) is { } drivers)
        {
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, drivers);
        }
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO) || !mixer.Open(out reason))
        {
            log.Warn($"no sound device: playing silently ({(reason.Length > 0 ? reason : SDL_GetError())})");
            beforeOpen.Clear();
            mixer.Dispose();
            mixer = null;
            return;
        }
        foreach (var (source, (clip, loop)) in beforeOpen)
        {
            Play(source, clip, oneShot: false, loop);
        }
        beforeOpen.Clear();
    }

    /// <summary>An output went away: if it was ours, the game plays on silently until another appears.</summary>
    internal void DeviceRemoved(SDL_AudioDeviceID device)
    {
        if (mixer is { IsOpen: true } m && device == m.Device && !lost)
        {
            lost = true;
            log.Warn("the sound device went away: playing silently");
        }
    }

    /// <summary>An output appeared: a game that lost its device plays on through the new default.</summary>
    internal void DeviceAdded()
    {
        if (lost && mixer is { } m && m.Open(out _))
        {
            lost = false;
            (devicePaused, silentSince) = (false, 0);
            log.Warn($"sound plays again, on {SDL_GetAudioDeviceName(m.Device)}");
        }
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, bool loop)
    {
        if (!opened)
        {
            // A one-shot would sound late; a source's own clip (its music) is still wanted.
            if (!oneShot)
            {
                beforeOpen[source] = (clip, loop);
            }
            return;
        }
        if (mixer is null || !Find(clip.Id, out var data))
        {
            return;
        }
        var list = VoicesOf(source);
        var voice = list.Find(v => v.ClipId == clip.Id && v.Loop == loop);
        if (voice is null)
        {
            voice = new Voice(clip.Id, data, loop);
            list.Add(voice);
            mixer.Add(voice);
        }
        lock (mixer.Gate)
        {
            if (!oneShot)
            {
                // A source's own clip replaces the one it had; one-shots sound over it.
                foreach (var other in list)
                {
                    if (other != voice && other.IsOwn)
                    {
                        other.Now = Voice.State.Idle;
                    }
                }
            }
            voice.IsOwn = !oneShot;
            voice.Volume = Math.Clamp(source.Volume, 0f, 1f);
            voice.Position = 0;
            voice.Now = Voice.State.Playing;
        }
        Follow(sounding: !mixer.Held);
    }

    public void Stop(AudioSource source) => SetAll(source, Voice.State.Idle);

    public void Pause(AudioSource source) => SetAll(source, Voice.State.Paused);

    public bool IsPlaying(AudioSource source)
    {
        if (mixer is null || !voices.TryGetValue(source, out var list))
        {
            return false;
        }
        lock (mixer.Gate)
        {
            foreach (var v in list)
            {
                if (v.Now == Voice.State.Playing)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>True while the device is paused for want of anything to play.</summary>
    public bool IsDevicePaused => devicePaused;

    /// <summary>Follows the sources' volumes, and pauses or resumes the device; once a frame.</summary>
    public void Update()
    {
        if (mixer is null)
        {
            return;
        }
        var sounding = false;
        lock (mixer.Gate)
        {
            foreach (var (source, list) in voices)
            {
                var volume = Math.Clamp(source.Volume, 0f, 1f);
                foreach (var v in list)
                {
                    v.Volume = volume;
                    sounding |= v.Now == Voice.State.Playing;
                }
            }
            sounding &= !mixer.Held;
        }
        Follow(sounding);
    }

    /// <summary>Resumes the device as soon as something sounds; pauses it once nothing has for a while.</summary>
    private void Follow(bool sounding)
    {
        if (mixer is { } refusing && !lost && refusing.TakeRefusal())
        {
            lost = true;
            log.Warn("the sound device could not be taken up again: playing silently");
        }
        if (mixer is not { } m || lost || !(m.IsOpen || devicePaused))
        {
            return;
        }
        if (sounding)
        {
            silentSince = 0;
            if (devicePaused)
            {
                devicePaused = false;
                m.Pause(false);
            }
            return;
        }
        if (silentSince == 0)
        {
            silentSince = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        else if (!devicePaused && System.Diagnostics.Stopwatch.GetElapsedTime(silentSince) > PauseAfterSilence)
        {
            devicePaused = true;
            m.Pause(true);
        }
    }

    /// <summary>Holds every voice while the window is paused; <see cref="ResumeAll"/> lets them go on.</summary>
    public void PauseAll() => Hold(true);

    public void ResumeAll() => Hold(false);

    public void Dispose()
    {
        mixer?.Dispose();
        mixer = null;
        voices.Clear();
        clips.Clear();
    }

    private void Hold(bool held)
    {
        if (mixer is not null)
        {
            lock (mixer.Gate)
            {
                mixer.Held = held;
            }
        }
    }

    private void SetAll(AudioSource source, Voice.State state)
    {
        beforeOpen.Remove(source);
        if (mixer is null || !voices.TryGetValue(source, out var list))
        {
            return;
        }
        lock (mixer.Gate)
        {
            foreach (var v in list)
            {
                if (v.Now == Voice.State.Playing || state == Voice.State.Idle)
                {
                    v.Now = state;
                }
            }
        }
    }

    private bool Find(string id, out ClipData data)
    {
        if (clips.TryGetValue(id, out data!))
        {
            return true;
        }
        if (unknownLogged.Add(id))
        {
            log.Warn($"sound: no clip called '{id}'");
        }
        return false;
    }

    private List<Voice> VoicesOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var list))
        {
            list = [];
            voices[source] = list;
        }
        return list;
    }
}
