/*
 * Plays the game's short sound effects through one audio source. The Play methods choose a clip
 * and pass it to OneShot, or to GatedOneShot, which first checks the sound setting;
 * Play_RewardMany drives the source directly. The source is looked up on the first frame, and
 * until then, unless it is set from outside, a play request makes no sound.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The short effects. Each play stops the source first, so a new effect cuts off the last one;
/// the gated ones stay silent while sound is off; failures are dropped.
/// </summary>
public sealed class SoundManager_high : Behaviour
{
    /// <summary>
    /// Kept in the current GameRun rather than in a static field, so each run has its own.
    /// </summary>
    public static SoundManager_high? instance { get => GameRun.Current.SoundManager_high; set => GameRun.Current.SoundManager_high = value; }
    public AudioClip? sndBeep_O;
    public AudioClip? sndBeep_X;
    public AudioClip? sndButtonClick;
    public AudioClip? sndButtonClick2;
    public AudioClip? sndDingdong;
    public AudioClip? sndWrong;
    public AudioClip? sndPerfectEnd;
    public AudioClip? sndFailedEnd;
    public AudioClip? sndRewordMany;
    public AudioClip? sndShowMenu;
    public AudioClip? sndJingleChim;
    public AudioClip? sndJingleChim2;
    public AudioClip? sndJingleChim3;
    public AudioClip? sndIntro;
    public AudioClip? sndCoin;
    public AudioClip? sndStartGame;
    public AudioSource? myAudio;

    /// <summary>
    /// The first one created stays; a later one does not replace it.
    /// </summary>
    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame() => myAudio = Owner.GetComponent<AudioSource>();

    public void Play_Beep_O() => OneShot(sndBeep_O);

    public void Play_Beep_X() => OneShot(sndBeep_X);

    public void Play_ButtonClick() => GatedOneShot(sndButtonClick);

    public void Play_ButtonClick2() => GatedOneShot(sndButtonClick2);

    /// <summary>
    /// Plays a jingle clip, not a third button click; Play_ButtonClick4 does likewise.
    /// </summary>
    public void Play_ButtonClick3() => GatedOneShot(sndJingleChim);

    public void Play_ButtonClick4() => OneShot(sndJingleChim2);

    public void Play_Dingdong() => GatedOneShot(sndDingdong);

    public void Play_Coin() => GatedOneShot(sndCoin);

    public void Play_Wrong() => GatedOneShot(sndWrong);

    public void Play_EndingPerfect() => OneShot(sndPerfectEnd);

    public void Play_StartGame() => GatedOneShot(sndStartGame);

    public void Play_EndingFailed() => GatedOneShot(sndFailedEnd);

    /// <summary>
    /// Sets the clip as the source's own and starts it with Play, where the others use PlayOneShot.
    /// It does not ask whether sound is on.
    /// </summary>
    public void Play_RewardMany()
    {
        try
        {
            myAudio?.Stop();
            myAudio!.Clip = sndRewordMany;
            myAudio.Play();
        }
        catch (Exception)
        {
            // A missing source or clip plays nothing.
        }
    }

    public void Play_ShowMenu() => OneShot(sndShowMenu);

    public void Play_Start() => GatedOneShot(sndJingleChim3);

    public void Play_Intro() => OneShot(sndIntro);

    /// <summary>
    /// Pauses without stopping, so the source keeps its position.
    /// </summary>
    public void StopPause() => myAudio?.Pause();

    private void GatedOneShot(AudioClip? clip)
    {
        // Needs a GameManager: this check stands outside OneShot's try, so its absence is not
        // swallowed.
        if (!GameManager.instance!.isSoundPlay)
        {
            return;
        }
        OneShot(clip);
    }

    private void OneShot(AudioClip? clip)
    {
        try
        {
            // With no source this is skipped, and the next line throws into the catch.
            myAudio?.Stop();
            myAudio!.PlayOneShot(clip!);
        }
        catch (Exception)
        {
            // A missing source or clip plays nothing.
        }
    }
}
