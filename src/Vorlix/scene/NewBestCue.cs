using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Shows "NEW BEST" once a game's end has stored a best score above the one the game began with,
/// until the next game starts. It only watches the game: the stored best is the game's own.
/// </summary>
public sealed class NewBestCue : Behaviour
{
    public GameManager gm = null!;
    public Label label = null!;
    private bool playing;
    private int bestAtStart;

    protected override void OnFrame()
    {
        if (gm.isGameStart && !playing)
        {
            playing = true;
            bestAtStart = gm.iTopScore;
            label.Owner.SetActive(false);
        }
        // The teardown stores the best and shows the start panel last: the game is over once the panel is back.
        else if (playing && !gm.isGameStart && gm.pnlStart.ActiveSelf)
        {
            playing = false;
            label.Owner.SetActive(!Util.bDual_PLay && gm.iTopScore > bestAtStart);
        }
    }
}
