using Vorlix.Platform;

namespace Vorlix;

/// <summary>The option toggles: sound (remembered on the device), two-player mode and screen direction.</summary>
public sealed partial class GameManager
{
    public void initLoadSound()
    {
        var stored = Scene.Settings.GetString("SoundYN");
        isSoundPlay = stored.Length == 0 || stored == "Y";
        // Set quietly: the other sound behaviours may not be registered yet at creation.
        Toggle_Sound.SetIsOnWithoutNotify(isSoundPlay);
    }

    public void onValueChangedToggleSound()
    {
        if (Toggle_Sound.IsOn)
        {
            isSoundPlay = true;
            Sound_Background.instance!.PlaySound_Background1();
            Scene.Settings.SetString("SoundYN", "Y");
        }
        else
        {
            isSoundPlay = false;
            Sound_Background.instance!.PlaySound_Background_Pause();
            Scene.Settings.SetString("SoundYN", "N");
        }
    }

    public void onValueChangedToggleDual()
    {
        SetDualPlay();
        SetOrientation();
    }

    public void onValueChangedToggleDirection()
    {
        SetDualPlay();
        SetOrientation();
    }

    public void SetDualPlay()
    {
        if (Toggle_DualPlay.IsOn)
        {
            scoreBest.Owner.SetActive(false);
            scoreBest2.Owner.SetActive(false);
            isPlayer_Alive = true;
            isPlayer_Alive2 = true;
            iScore = 0;
            iScore2 = 0;
        }
        else
        {
            scoreBest.Owner.SetActive(true);
            scoreBest2.Owner.SetActive(true);
        }
    }

    public void SetOrientation()
    {
        var landscape = Toggle_direction.IsOn;
        // The presets follow the direction: a portrait game after a toggle's round trip keeps the
        // portrait speeds and flyer size, and its best scores stay comparable with the others'.
        Util.SetOrientationPotrait(!landscape);
        Scene.Screen.Orientation = landscape ? ScreenOrientation.LandscapeRight : ScreenOrientation.Portrait;
        var (w, h) = landscape ? (70f, 60f) : (120f, 110f);
        btnResize0.instance!.Resize(w, h);
        btnResize1.instance!.Resize(w, h);
    }
}
