namespace Vorlix.Platform.Sdl;

/// <summary>
/// The window's pause, in play only: P turns it on and off; losing the focus or a player's pad
/// turns it on, and it stays on when the focus comes back, until P, as its overlay says. An exit
/// key (Escape, Home, Menu) ends it, so that the game leaves as it does from play. The scene is
/// not stepped while it is on, so its clock stops; the voices are held.
/// </summary>
internal sealed class PauseState(SdlAudioDevice audio)
{
    public bool IsOn { get; private set; }

    /// <summary>Follows one frame's window events; <paramref name="inPlay"/> is whether there is a game to pause.</summary>
    public void Follow(HostEvents events, bool inPlay, bool padOfPlayerLost)
    {
        if (!inPlay)
        {
            // Nothing to pause on the start panel: P there is the game's own key, no overlay.
            Set(false);
            return;
        }
        if (events.ExitKey)
        {
            Set(false);
            return;
        }
        if (events.TogglePause)
        {
            Set(!IsOn);
        }
        if (events.FocusLost || padOfPlayerLost)
        {
            Set(true);
        }
    }

    public void Set(bool on)
    {
        if (on == IsOn)
        {
            return;
        }
        IsOn = on;
        if (on)
        {
            audio.PauseAll();
        }
        else
        {
            audio.ResumeAll();
        }
    }
}
