/*
 * Holds the state that the other parts of the class work on, and starts each game. On creation the
 * first manager registers itself for the run, loads the sound option and contacts the score
 * service; the best scores follow on the first frame. btnStart refuses a press while a game runs
 * or the exit is under way, then begins the recording and runs StartGame. That routine sets mode
 * and level at once, waits 0.3 s behind the start panel, then starts the clock and places the
 * players. From there the frame loop drives play until GameOverCheck clears isGameStart.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The centre of the game: the state of the game in progress, the references to the widgets
/// and players, and the start of a game. Its other duties live in the partial files beside it.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>
    /// Runs one ahead of the level shown, because SetLevel applies the value and then adds one;
    /// ReleaseEnemy chooses the obstacle by this advanced value.
    /// </summary>
    public int iLevel;
    public int iLevel2;
    public int iScore;
    public int iScore2;
    public int iTopScore;
    public int iTopScore2;
    public static GameManager? instance { get => GameRun.Current.GameManager; set => GameRun.Current.GameManager = value; }
    /// <summary>
    /// True from the start press, before the panel is hidden, until GameOverCheck.
    /// </summary>
    public bool isGameStart;
    public bool isPlayer_Alive;
    public bool isPlayer_Alive2;
    public bool isSoundPlay = true;
    public TextInput inputName = null!;
    public Label scoreText = null!;
    public Label scoreText2 = null!;
    public Label scoreBest = null!;
    public Label scoreBest2 = null!;
    public Label txtLevel = null!;
    public Label txtLevel2 = null!;
    public Label txtTime = null!;
    public Toggle Toggle_DualPlay = null!;
    public Toggle Toggle_Sound = null!;
    public Toggle Toggle_direction = null!;
    public Label txtGameOver = null!;
    public Label txtGameOver1 = null!;
    public Label txtGameOver2 = null!;
    public Label txtTO_USER_NAME = null!;
    public Label txttxtTO_USER_SCORE = null!;
    public Label txtTO_USER_TOP_SCORE = null!;
    public Label txtLOGIN_YN = null!;
    public SceneObject pnlStart = null!;
    public SceneObject pnlScore2 = null!;
    public float fPlayer_position_x = -2.0f;
    public float fPlayer_position_x2 = -0.5f;
    public float fPlayer_position_y = 5.759f;
    public float fPlayer_position_y2 = 2.759f;
    /// <summary>
    /// Made by the first game that needs it, then only hidden and shown again by later games.
    /// </summary>
    public SceneObject? player0;
    public SceneObject? player1;
    public Template player_temp0 = null!;
    public Template player_temp1 = null!;
    public Button btnPlayer0 = null!;
    public Button btnPlayer1 = null!;
    public float timer_enemy;
    public float timeDiff_enemy = 3.6f;
    public ElapsedClock sw = null!;
    public static double dTime { get => GameRun.Current.dTime; set => GameRun.Current.dTime = value; }
    /// <summary>
    /// The second handled last; CallUpdate acts only when dTime differs from it, so each new second
    /// triggers its items and level once.
    /// </summary>
    public static double dTime_old { get => GameRun.Current.dTime_old; set => GameRun.Current.dTime_old = value; }
    /// <summary>
    /// While true, OnFrame calls CallUpdate even if Util.bFixedFrame is set.
    /// </summary>
    public bool bFIxedFrameIgnore = true;

    /// <summary>Set once the exit sequence has begun; no game starts after it.</summary>
    public bool isLeaving;

    protected override void OnAttached() => sw = Scene.NewClock();

    protected override void OnCreated()
    {
        // The manager already registered keeps its place, and this one skips the setup below.
        if (instance is not null)
        {
            return;
        }
        instance = this;
        initLoadSound();
        dtList = [];
        pnlStart.SetActive(true);
        SearchSccoreList();
        StartRoutine(SaveLogin_YN_Call("Y"));
    }

    protected override void OnFirstFrame()
    {
        GetMaxScore();
        GetMaxScore2();
    }

    public void btnStart()
    {
        // The panel stays up for the start sequence's 0.3 s: a second press then would run a second
        // sequence over the first and begin its recording again part way through.
        if (isGameStart || isLeaving)
        {
            return;
        }
        SoundManager_high.instance!.Play_ButtonClick2();
        GameRecorder.instance?.BeginGame();
        StartRoutine(StartGame());
    }

    public IEnumerator<Wait> StartGame()
    {
        isGameStart = true;
        player0 ??= Scene.Instantiate(player_temp0);
        if (Toggle_DualPlay.IsOn && player1 is null)
        {
            player1 = Scene.Instantiate(player_temp1);
        }
        txtGameOver1.Owner.SetActive(false);
        txtGameOver2.Owner.SetActive(false);
        var on = Toggle_DualPlay.IsOn;
        // The mode is fixed here for the whole game; moving the toggle later does not change it
        // until the next start.
        Util.bDual_PLay = on;
        pnlScore2.SetActive(on);
        btnPlayer0.Owner.SetActive(on);
        btnPlayer1.Owner.SetActive(on);
        // Only a one-player game starts from zero; in two-player mode the fields hold the wins so
        // far.
        if (!on)
        {
            iScore = 0;
            iScore2 = 0;
        }
        iLevel = 0;
        iLevel2 = 0;
        // Shows "L: 0" and leaves both counters at 1, so the first obstacles come from GetEnemy1;
        // at second 30 the label turns to "L: 1" and the counter to 2, which selects GetEnemy2.
        SetLevel();
        txtTime.Text = "0";
        yield return Wait.Seconds(0.3f);

        pnlStart.SetActive(false);
        // Started after the wait, so second 0 falls when the players appear, not when the button
        // was pressed.
        sw.Reset();
        sw.Start();
        // Placed while still hidden, so a player reused from the last game does not appear where
        // it ended.
        player0.Position = new Vector3(fPlayer_position_x, fPlayer_position_y, 0f);
        player0.SetActive(true);
        Util.fPlayerSize = Util.bOrientation_potrait ? 0.5f : 0.7f;
        Player0.instance!.initScale();
        Player0.instance.StartJump();
        Player0.instance.initRotation();
        isPlayer_Alive = true;
        if (Util.bDual_PLay)
        {
            player1!.Position = new Vector3(fPlayer_position_x2, fPlayer_position_y2, 0f);
            player1.SetActive(true);
            Player1.instance!.initScale();
            Player1.instance.StartJump();
            Player1.instance.initRotation();
            isPlayer_Alive2 = true;
        }
        else
        {
            // A second player kept from an earlier two-player game stays out of this one.
            player1?.SetActive(false);
        }
        scoreText.Text = "Score : " + NumberText.Of(iScore);
        scoreText2.Text = "Score : " + NumberText.Of(iScore2);
        scoreText.Owner.SetActive(true);
        Sound_Background.instance!.PlaySound_Background1();
    }
}
