/*
 * Fills the clip fields of the two sound components with new clips, one overload for each
 * component type, as the scene's authoring step calls them on components it has just added.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The sound clips of the scene, by the ids the audio device knows.</summary>
internal static class Clips
{
    public static void Assign(SoundManager_high s)
    {
        s.sndBeep_O = new AudioClip("beep_o");
        s.sndBeep_X = new AudioClip("beep_x");
        s.sndButtonClick = new AudioClip("button_click");
        s.sndButtonClick2 = new AudioClip("button_click2");
        s.sndDingdong = new AudioClip("dingdong");
        s.sndWrong = new AudioClip("wrong");
        s.sndPerfectEnd = new AudioClip("perfect_end");
        s.sndFailedEnd = new AudioClip("failed_end");
        // The id is not the field's name in another case: "reward_many" against Reword, so neither
        // can be derived from the other.
        s.sndRewordMany = new AudioClip("reward_many");
        s.sndShowMenu = new AudioClip("show_menu");
        s.sndJingleChim = new AudioClip("jingle_chim");
        s.sndJingleChim2 = new AudioClip("jingle_chim2");
        s.sndJingleChim3 = new AudioClip("jingle_chim3");
        s.sndIntro = new AudioClip("intro");
        s.sndCoin = new AudioClip("coin");
        s.sndStartGame = new AudioClip("start_game");
    }

    /// <summary>
    /// This component shares its object with an AudioSource that the scene sets to loop at volume
    /// 0.6, separate from the SoundManager object's source.
    /// </summary>
    public static void Assign(Sound_Background s)
    {
        s.sndBackground1 = new AudioClip("background1");
        s.sndBackground_Intro = new AudioClip("background_intro");
        s.sndBackground_pause = new AudioClip("background_pause");
    }
}
