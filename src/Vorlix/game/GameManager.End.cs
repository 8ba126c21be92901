/*
 * Ends a game in two parts that are started separately. GameOverCheck stops play at once and, in
 * two-player mode, scores the winner and labels both sides; GameOver starts a routine that waits
 * for the end effects and then tears the game down. The alive flags decide the result, so they
 * must be up to date before GameOverCheck is called. After its waits the teardown runs in a single
 * frame and finishes with the start panel shown, ready for the next btnStart.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The end of a game: the two-player result, the blink and the teardown.</summary>
public sealed partial class GameManager
{
    private static readonly Color WinColor = Color.Red;
    private static readonly Color LoseColor = Color.Black;
    private static readonly Color DrawColor = Color.Yellow;

    public void GameOverCheck()
    {
        // Cleared before the teardown, so obstacles, items and the background scroll stop while
        // the result is still on screen.
        isGameStart = false;
        if (!Util.bDual_PLay)
        {
            return;
        }
        // The first player is tested first: if both flags were still set, the first player would
        // win, so the loser's flag has to be cleared beforehand.
        if (isPlayer_Alive)
        {
            // In two-player mode the score counts games won: StartGame does not zero it, so it
            // carries from game to game.
            iScore += 1;
            scoreText.Text = "Score : " + NumberText.Of(iScore);
            SetResult(txtGameOver1, "win", WinColor);
            SetResult(txtGameOver2, "lose", LoseColor);
            StartRoutine(GameOverCall1_blink());
            txtGameOver2.Owner.SetActive(true);
        }
        else if (isPlayer_Alive2)
        {
            iScore2 += 1;
            scoreText2.Text = "Score : " + NumberText.Of(iScore2);
            SetResult(txtGameOver1, "lose", LoseColor);
            SetResult(txtGameOver2, "win", WinColor);
            StartRoutine(GameOverCall2_blink());
            txtGameOver1.Owner.SetActive(true);
        }
        else
        {
            // A draw leaves both labels hidden, as the game start left them.
            SetResult(txtGameOver1, "draw", DrawColor);
            SetResult(txtGameOver2, "draw", DrawColor);
        }
    }

    public void GameOver() => StartRoutine(GameOverCall());

    public IEnumerator<Wait> GameOverCall()
    {
        if (Util.bDual_PLay)
        {
            // Outlasts the winner's blink, whose nine waits of 0.1 s take about 0.9 s.
            yield return Wait.Seconds(1.1f);
        }
        else
        {
            yield return Wait.Seconds(0.1f);
            for (var i = 0; i < 3; i++)
            {
                txtGameOver.Owner.SetActive(true);
                yield return Wait.Seconds(0.1f);
                txtGameOver.Owner.SetActive(false);
                yield return Wait.Seconds(0.1f);
            }
        }

        SetMaxScore();
        SetMaxScore2();
        sw.Stop();
        // With the clock back at 0, the next tick of the frame loop sees the second change and
        // shows "0" again.
        sw.Reset();
        Sound_Background.instance!.PlaySound_Background_Pause();
        SoundManager_high.instance!.Play_EndingFailed();
        CameraShake.Shake(0.3f, 0.1f);
        player0?.SetActive(false);
        if (Util.bDual_PLay)
        {
            player1?.SetActive(false);
        }
        SpawnManager.instance!.ClearEnemies();
        ItemManager.instance!.ClearItems();
        pnlStart.SetActive(true);
        GameRecorder.instance?.EndGame(GameEnd.TornDown);
    }

    public IEnumerator<Wait> GameOverCall1_blink() => BlinkWinner(txtGameOver1);

    public IEnumerator<Wait> GameOverCall2_blink() => BlinkWinner(txtGameOver2);

    /// <summary>Shown five times and hidden four, 0.1 s each; it ends shown.</summary>
    private static IEnumerator<Wait> BlinkWinner(Label label)
    {
        yield return Wait.Seconds(0.1f);
        var count = 0;
        label.Owner.SetActive(true);
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            label.Owner.SetActive(false);
            yield return Wait.Seconds(0.1f);
            count++;
            label.Owner.SetActive(true);
            // The label has just been shown when this is tested, so the fourth round ends with it
            // visible.
            if (count > 3)
            {
                yield break;
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    private static void SetResult(Label label, string text, Color color)
    {
        label.Text = text;
        label.Color = color;
    }
}
