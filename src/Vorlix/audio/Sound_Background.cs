/*
 * Plays the music clips through one audio source, reached by way of the first instance created.
 * OnFirstFrame fetches that source and silences it; before then myAudio is null unless set from
 * outside, and a play call swallows the resulting exception and makes no sound. Starting a clip
 * first stops the one that is sounding.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The background music: started from its beginning for a game, stopped (not paused) after it.</summary>
public sealed class Sound_Background : Behaviour
{
    public static Sound_Background? instance { get => GameRun.Current.Sound_Background; set => GameRun.Current.Sound_Background = value; }
    public AudioClip? sndBackground1;
    public AudioClip? sndBackground_Intro;
    public AudioClip? sndBackground_pause;
    public AudioSource? myAudio;

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        myAudio = Owner.GetComponent<AudioSource>();
        instance!.PlaySound_Background_Pause();
    }

    /// <summary>
    /// With isSoundPlay off this returns before touching the source, so whatever is already playing
    /// goes on.
    /// </summary>
    public void PlaySound_Background1()
    {
        if (!GameManager.instance!.isSoundPlay)
        {
            return;
        }
        ClipAndPlay(sndBackground1);
    }

    /// <summary>
    /// Stops the source in spite of its name; StopPause is the method that pauses.
    /// </summary>
    public void PlaySound_Background_Pause()
    {
        try
        {
            myAudio?.Stop();
        }
        catch (Exception)
        {
            // Nothing to stop.
        }
    }

    public void PlaySound_Intro() => ClipAndPlay(sndBackground_Intro);

    public void PlaySound_Intro_oneshot()
    {
        try
        {
            myAudio?.Stop();
            myAudio!.PlayOneShot(sndBackground_Intro!);
        }
        catch (Exception)
        {
            // A missing source or clip plays nothing.
        }
    }

    public void StopPause() => myAudio?.Pause();

    private void ClipAndPlay(AudioClip? clip)
    {
        try
        {
            myAudio?.Stop();
            myAudio!.Clip = clip;
            myAudio.Play();
        }
        catch (Exception)
        {
            // A missing source or clip plays nothing.
        }
    }
}
