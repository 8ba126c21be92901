using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What the start panel says beside the game's own texts: the last game's score and time once its
/// end has been shown, and one line of the keys that apply. It only watches the game.
/// </summary>
public sealed class StartPanelNotes : Behaviour
{
    public GameManager gm = null!;
    public Label lastGame = null!;
    public Label keys = null!;

    /// <summary>R shows the mode's best game: only where the scene can show one.</summary>
    public bool canWatch;

    /// <summary>G shows or hides the best game's flyer: only where best games are kept.</summary>
    public bool hasGhost;

    private string soloKeys = "";
    private string duoKeys = "";
    private bool playing;
    private long seconds;
    private int keysVersion = -1;

    protected override void OnFirstFrame() => lastGame.Owner.SetActive(false);

    protected override void OnFrame()
    {
        if (gm.isGameStart)
        {
            playing = true;
            seconds = gm.sw.ElapsedMilliseconds / 1000L;
        }
        // The teardown shows the start panel last: the game is over once the panel is back.
        else if (playing && gm.pnlStart.ActiveSelf)
        {
            playing = false;
            lastGame.Text = Util.bDual_PLay
                ? $"Last game  Wins {NumberText.Of(gm.iScore)} : {NumberText.Of(gm.iScore2)}   Time : {NumberText.Of(seconds)}"
                : $"Last game  Score : {Util.GetCommaText(gm.iScore)}   Time : {NumberText.Of(seconds)}";
            lastGame.Owner.SetActive(true);
        }
        var bindings = GameRun.Current.Options?.Keys;
        if ((bindings?.Version ?? 0) != keysVersion)
        {
            keysVersion = bindings?.Version ?? 0;
            soloKeys = Keys(bindings, ghost: hasGhost);
            // The ghost races one-player games only.
            duoKeys = Keys(bindings, ghost: false);
        }
        var wanted = gm.Toggle_DualPlay.IsOn ? duoKeys : soloKeys;
        if (!ReferenceEquals(keys.Text, wanted))
        {
            keys.Text = wanted;
        }
    }

    /// <summary>The keys as the player bound them.</summary>
    private string Keys(KeyBindings? keys, bool ghost) =>
        Name(keys, PlayAction.Start, "Enter") + " play" + (canWatch ? "   R best game" : "") + (ghost ? "   G ghost" : "")
        + $"   {Name(keys, PlayAction.Pause, "P")} pause   {Name(keys, PlayAction.Sound, "M")} sound   {Name(keys, PlayAction.FullScreen, "F11")} full screen";

    private static string Name(KeyBindings? keys, PlayAction action, string unbound) => keys?.KeyName(action) ?? unbound;
}
