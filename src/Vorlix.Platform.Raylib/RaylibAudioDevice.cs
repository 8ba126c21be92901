using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// The speakers. Each source gets a voice of its own per clip (a stream of the clip's samples, one
/// that decodes its WAV image for a looping clip, which loops without a gap), so two sources can
/// sound one clip at once. When a
/// one-shot ends is worked out from its length on the host's clock: raylib reports a sound as
/// playing for a while after it has ended. Without a sound device everything is silently ignored.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, LoadedClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, List<Voice>> voices = [];
    private readonly HashSet<string> unknownLogged = new(StringComparer.Ordinal);

    /// <summary>Each source's own clip asked for before the device was open: it starts once it is.</summary>
    private readonly Dictionary<AudioSource, (AudioClip Clip, bool Loop)> beforeOpen = [];
    private bool opened;
    private readonly ILog log;
    private double now;
    private double hostPausedAt = double.NaN;

    /// <summary>A device that stays silent until <see cref="Open"/>.</summary>
    public RaylibAudioDevice(ILog log) => this.log = log;

    public bool IsReady { get; private set; }

    /// <summary>Opens the sound device and loads the clips made by <see cref="ClipBank.Synthesise"/>; call on the window's thread.</summary>
    internal void Open(IReadOnlyDictionary<string, Vorlix.Content.SoundData> made)
    {
        opened = true;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Warn("no sound device: playing silently");
            beforeOpen.Clear();
            return;
        }
        IsReady = true;
        foreach (var (id, data) in made)
        {
            clips[id] = ClipBank.Load(data);
        }
        foreach (var (source, (clip, loop)) in beforeOpen)
        {
            Play(source, clip, oneShot: false, loop);
        }
        beforeOpen.Clear();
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
        if (!IsReady || !Find(clip.Id, out var loaded))
        {
            return;
        }
        var list = VoicesOf(source);
        var voice = list.Find(v => v.ClipId == clip.Id && v.IsStream == loop) ?? Add(list, clip.Id, loaded, loop);
        if (!oneShot)
        {
            // A source's own clip replaces the one it had; one-shots sound over it.
            foreach (var other in list)
            {
                if (other != voice && other.IsOwn)
                {
                    other.Stop();
                }
            }
        }
        voice.IsOwn = !oneShot;
        voice.Start(source.Volume, now);
    }

    public void Stop(AudioSource source)
    {
        beforeOpen.Remove(source);
        if (voices.TryGetValue(source, out var list))
        {
            foreach (var v in list)
            {
                v.Stop();
            }
        }
    }

    public void Pause(AudioSource source)
    {
        beforeOpen.Remove(source);
        if (voices.TryGetValue(source, out var list))
        {
            foreach (var v in list)
            {
                v.Pause(now);
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (voices.TryGetValue(source, out var list))
        {
            foreach (var v in list)
            {
                if (v.IsSounding(now))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Feeds loop streams and follows volume changes; <paramref name="hostSeconds"/> is the host's clock.</summary>
    public void Update(double hostSeconds)
    {
        now = hostSeconds;
        foreach (var (source, list) in voices)
        {
            foreach (var v in list)
            {
                v.Update(source.Volume, now);
            }
        }
    }

    /// <summary>Holds every voice while the window is paused; <see cref="ResumeAll"/> lets them go on.</summary>
    public void PauseAll()
    {
        if (!double.IsNaN(hostPausedAt))
        {
            return;
        }
        hostPausedAt = now;
        foreach (var list in voices.Values)
        {
            foreach (var v in list)
            {
                v.Hold(now);
            }
        }
    }

    public void ResumeAll()
    {
        if (double.IsNaN(hostPausedAt))
        {
            return;
        }
        hostPausedAt = double.NaN;
        foreach (var list in voices.Values)
        {
            foreach (var v in list)
            {
                v.Release(now);
            }
        }
    }

    public void Dispose()
    {
        foreach (var list in voices.Values)
        {
            foreach (var v in list)
            {
                v.Unload();
            }
        }
        voices.Clear();
        foreach (var c in clips.Values)
        {
            ClipBank.Unload(c);
        }
        clips.Clear();
        if (IsReady)
        {
            RL.CloseAudioDevice();
        }
    }

    private bool Find(string id, out LoadedClip loaded)
    {
        if (clips.TryGetValue(id, out loaded!))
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

    private static Voice Add(List<Voice> list, string id, LoadedClip clip, bool loop)
    {
        var voice = loop
            ? Voice.ForStream(id, clip, RL.LoadMusicStreamFromMemory((sbyte*)ClipBank.WavType, clip.Wav, clip.WavBytes))
            : Voice.ForOneShot(id, clip);
        list.Add(voice);
        return voice;
    }
}
