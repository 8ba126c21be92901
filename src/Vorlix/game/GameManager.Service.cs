using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The game's side of the score service: the partner panel, the score upload and the presence flag.</summary>
public sealed partial class GameManager
{
    public const string FirstPlayerName = "가나다";
    public const string SecondPlayerName = "라마바";

    [OwnState]
    public Dictionary<int, citem_jumsu> dtList = null!;

    /// <summary>Chooses the partner from the typed name and asks the service for the partner's record.</summary>
    public void SearchSccoreList()
    {
        var client = mysql_manager.instance!;
        client.event_webservice_get_date.Subscribe(event_SearchSccoreListCallback);
        // Emptied before the request, so the panel cannot be filled from an earlier search.
        dtList.Clear();
        Util.USER_ID = inputName.Text;
        // FirstPlayerName is paired with SecondPlayerName; any other text, an empty box included,
        // is paired with FirstPlayerName.
        Util.TO_USER_ID = Util.USER_ID == FirstPlayerName ? SecondPlayerName : FirstPlayerName;
        client.GetScoretList();
    }

    public void event_SearchSccoreListCallback()
    {
        StartRoutine(SetDataCaLL());
        // Each search subscribes anew, so the handler is removed here to keep one event from
        // running it twice.
        mysql_manager.instance!.event_webservice_get_date.Unsubscribe(event_SearchSccoreListCallback);
    }

    public IEnumerator<Wait> SetDataCaLL()
    {
        yield return Wait.Seconds(0.1f);
        // Without a record the panel keeps the texts it had.
        if (!dtList.TryGetValue(0, out var record))
        {
            yield break;
        }
        txtLOGIN_YN.Text = record.LOGIN_YN == "Y" ? "Y" : "N";
        txtTO_USER_NAME.Text = record.USER_NAME;
        txtTO_USER_TOP_SCORE.Text = "BestScore: " + record.TOP_SCORE;
        txttxtTO_USER_SCORE.Text = "Score: " + record.SCORE;
    }

    public void SendScore() => StartRoutine(SendScoreCaLL());

    public IEnumerator<Wait> SendScoreCaLL()
    {
        yield return Wait.Seconds(0.1f);
        Util.USER_ID = inputName.Text;
        Scene.Settings.SetString("USER_ID", Util.USER_ID);
        mysql_manager.instance!.SendScore(
            "0",
            iTopScore.ToString(CultureInfo.InvariantCulture),
            "0",
            iScore.ToString(CultureInfo.InvariantCulture));
    }

    public void SaveLogin_YN(string LOGIN_YN) => StartRoutine(SaveLogin_YN_Call(LOGIN_YN));

    public IEnumerator<Wait> SaveLogin_YN_Call(string LOGIN_YN)
    {
        // A bot playing is not the stored player coming online: a partner would see them in.
        if (BotPlays)
        {
            yield break;
        }
        yield return Wait.Seconds(0.1f);
        mysql_manager.instance!.SaveLogin_YN(LOGIN_YN);
    }
}
