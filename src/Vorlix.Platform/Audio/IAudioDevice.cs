namespace Vorlix.Platform;

/// <summary>Where sources send their sound: the speakers, or a recorder in tests.</summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> on <paramref name="source"/>; a one-shot leaves the source's own clip alone.</summary>
    void Play(AudioSource source, AudioClip clip, bool oneShot, bool loop);

    /// <summary>Stops everything the source plays, one-shots included.</summary>
    void Stop(AudioSource source);

    void Pause(AudioSource source);

    bool IsPlaying(AudioSource source);
}

/// <summary>A device that plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source, AudioClip clip, bool oneShot, bool loop)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => false;
}
