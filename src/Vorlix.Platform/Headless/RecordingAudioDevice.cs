namespace Vorlix.Platform.Headless;

public enum AudioEventKind
{
    Play,
    PlayOneShot,
    Stop,
    Pause,
}

/// <summary>One thing a source was told to do, at a frame.</summary>
public readonly record struct AudioEvent(int Frame, string Source, AudioEventKind Kind, string? Clip);

/// <summary>
/// An audio device for tests: it records every call and keeps what each source would be
/// sounding now (a stop silences one-shots too).
/// </summary>
public sealed class RecordingAudioDevice(Func<int> frame) : IAudioDevice
{
    private readonly Dictionary<AudioSource, string> sounding = [];

    public List<AudioEvent> Events { get; } = [];

    public void Play(AudioSource source, AudioClip clip, bool oneShot, bool loop)
    {
        Events.Add(new AudioEvent(frame(), source.Owner.Name, oneShot ? AudioEventKind.PlayOneShot : AudioEventKind.Play, clip.Id));
        sounding[source] = clip.Id;
    }

    public void Stop(AudioSource source)
    {
        Events.Add(new AudioEvent(frame(), source.Owner.Name, AudioEventKind.Stop, null));
        sounding.Remove(source);
    }

    public void Pause(AudioSource source)
    {
        Events.Add(new AudioEvent(frame(), source.Owner.Name, AudioEventKind.Pause, null));
        sounding.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => sounding.ContainsKey(source);

    /// <summary>The clip a source sounds now (the last one started and not stopped).</summary>
    public string? SoundingOn(string sourceName)
    {
        foreach (var (source, clip) in sounding)
        {
            if (source.Owner.Name == sourceName)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>Clips started, in order.</summary>
    public IEnumerable<string> Played => Events.Where(e => e.Kind is AudioEventKind.Play or AudioEventKind.PlayOneShot).Select(e => e.Clip!);
}
