/*
 * Passes each request to the scene's audio device with itself as the source, storing only its
 * clip, loop and volume settings.
 */
namespace Vorlix.Platform;

/// <summary>A voice on a scene object: one clip of its own, plus one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => Scene.Audio.IsPlaying(this);

    public void Play()
    {
        // Without a clip this does nothing, whereas PlayOneShot throws on null.
        if (Clip is not null)
        {
            Scene.Audio.Play(this, Clip, oneShot: false, Loop);
        }
    }

    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Scene.Audio.Play(this, clip, oneShot: true, loop: false);
    }

    public void Stop() => Scene.Audio.Stop(this);

    public void Pause() => Scene.Audio.Pause(this);
}
