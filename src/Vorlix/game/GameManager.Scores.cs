/*
 * Changes the two running scores during one-player games and keeps the best ones in the scene's
 * settings. The add and minus methods return early in two-player mode, where GameOverCheck uses
 * the same fields to count wins. Best scores are loaded into the labels on the first frame and
 * compared with the running scores at the teardown and on the exit key.
 */
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Scores of a one-player game and the best scores kept on the device.</summary>
public sealed partial class GameManager
{
    public void AddScore(int val)
    {
        if (Util.bDual_PLay)
        {
            return;
        }
        iScore += val;
        scoreText.Text = "Score : " + Util.GetCommaText(iScore);
        SoundManager_high.instance!.Play_Dingdong();
    }

    public void AddScore2(int val)
    {
        if (Util.bDual_PLay)
        {
            return;
        }
        iScore2 += val;
        scoreText2.Text = "Score : " + Util.GetCommaText(iScore2);
        SoundManager_high.instance!.Play_Dingdong();
    }

    public void MinusScore(int val)
    {
        if (Util.bDual_PLay)
        {
            return;
        }
        // Held at zero: a score of 30 less 50 gives 0, not -20.
        iScore = Math.Max(0, iScore - val);
        scoreText.Text = "Score : " + Util.GetCommaText(iScore);
        SoundManager_high.instance!.Play_Dingdong();
        StartRoutine(Blink_Effect(scoreText.Owner));
    }

    public void MinusScore2(int val)
    {
        if (Util.bDual_PLay)
        {
            return;
        }
        iScore2 = Math.Max(0, iScore2 - val);
        scoreText2.Text = "Score : " + Util.GetCommaText(iScore2);
        SoundManager_high.instance!.Play_Dingdong();
        StartRoutine(Blink_Effect(scoreText2.Owner));
    }

    /// <summary>Hides and shows the object three times, 0.1 s each; it ends shown.</summary>
    public IEnumerator<Wait> Blink_Effect(SceneObject obj)
    {
        var count = 0;
        obj.SetActive(false);
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            obj.SetActive(true);
            yield return Wait.Seconds(0.1f);
            count++;
            // Two blinks may overlap on one object; the last change each makes is to show it, so
            // it still ends visible.
            if (count >= 3)
            {
                yield break;
            }
            obj.SetActive(false);
            yield return Wait.Seconds(0.1f);
        }
    }

    public void GetMaxScore()
    {
        iTopScore = Scene.Settings.GetInt("iTopScore");
        scoreBest.Text = "BestScore: " + Util.GetCommaText(iTopScore);
        // The name stored by SendScoreCaLL comes back together with the first best score, into
        // both the shared value and the input box.
        Util.USER_ID = Scene.Settings.GetString("USER_ID");
        inputName.Text = Util.USER_ID;
    }

    public void GetMaxScore2()
    {
        iTopScore2 = Scene.Settings.GetInt("iTopScore2");
        scoreBest2.Text = "BestScore: " + Util.GetCommaText(iTopScore2);
    }

    public void SetMaxScore()
    {
        // Win counts must not compete with points, and the bot's points belong to nobody, so
        // neither reaches the settings.
        if (Util.bDual_PLay || BotPlays)
        {
            return;
        }
        // Read again even when no record follows, so iTopScore holds the stored best when
        // SendScoreCaLL sends it.
        iTopScore = Scene.Settings.GetInt("iTopScore");
        // An equal score is no record: with 120 stored, 120 writes nothing and 121 replaces it.
        if (iScore <= iTopScore)
        {
            return;
        }
        iTopScore = iScore;
        Scene.Settings.SetInt("iTopScore", iScore);
        scoreBest.Text = "BestScore: " + Util.GetCommaText(iTopScore);
    }

    public void SetMaxScore2()
    {
        if (Util.bDual_PLay || BotPlays)
        {
            return;
        }
        iTopScore2 = Scene.Settings.GetInt("iTopScore2");
        if (iScore2 <= iTopScore2)
        {
            return;
        }
        iTopScore2 = iScore2;
        Scene.Settings.SetInt("iTopScore2", iScore2);
        scoreBest2.Text = "BestScore: " + Util.GetCommaText(iTopScore2);
    }
}
