using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The client of the score service: the list, save and login requests, each in its own timed
/// routine. Only the list answer is read: it refills the score records and fires the event.
/// </summary>
public sealed class mysql_manager : Behaviour
{
    public static mysql_manager? instance { get => GameRun.Current.mysql_manager; set => GameRun.Current.mysql_manager = value; }
    public readonly DataReadyEvent event_webservice_get_date = new();

    /// <summary>The service's base address (scheme and host), once known; null when the game has no service.</summary>
    public Task<string>? baseAddress;

    /// <summary>List requests started so far; only the latest one's answer is read.</summary>
    private int listRequests;

    /// <summary>Save and login requests started and not yet answered.</summary>
    public int PendingSends { get; private set; }

    protected override void OnCreated() => instance ??= this;

    public void GetScoretList() => StartRoutine(ReceiveWords(ScoreQueries.List(Util.TO_USER_ID)));

    /// <summary>A player without a name has no row at the service: nothing is saved or reported for them.</summary>
    private static bool Nameless => Util.USER_ID.Length == 0;

    public void SendScore(string LEVEL_TOP_SCORE, string TOP_SCORE, string LEVEL_CURRENT, string SCORE)
    {
        if (!Nameless)
        {
            StartRoutine(SendScoreWS(ScoreQueries.Save(Util.USER_ID, LEVEL_TOP_SCORE, TOP_SCORE, LEVEL_CURRENT, SCORE)));
        }
    }

    public void SaveLogin_YN(string LOGIN_YN)
    {
        if (!Nameless)
        {
            StartRoutine(SaveLogin_YNWS(ScoreQueries.Login(Util.USER_ID, LOGIN_YN)));
        }
    }

    public IEnumerator<Wait> ReceiveWords(string query)
    {
        var asked = ++listRequests;
        while (baseAddress is { IsCompleted: false })
        {
            yield return Wait.NextFrame;
        }
        var request = Get(query);
        yield return Wait.For(request);
        if (asked != listRequests)
        {
            // A later lookup asked about another partner: this answer is no longer anyone's.
            yield break;
        }
        var rows = request.Text.Split('^', StringSplitOptions.RemoveEmptyEntries);
        var list = GameManager.instance!.dtList;
        list.Clear();
        try
        {
            for (var i = 0; i < rows.Length; i++)
            {
                list[i] = citem_jumsu.Parse(rows[i]);
            }
        }
        catch (Exception e)
        {
            Scene.Log.Debug("exception : " + e.GetType().FullName + ": " + e.Message);
        }
        event_webservice_get_date.Fire();
    }

    public IEnumerator<Wait> SendScoreWS(string query) => SendAndForget(query);

    public IEnumerator<Wait> SaveLogin_YNWS(string query) => SendAndForget(query);

    private IEnumerator<Wait> SendAndForget(string query)
    {
        PendingSends++;
        try
        {
            while (baseAddress is { IsCompleted: false })
            {
                yield return Wait.NextFrame;
            }
            yield return Wait.For(Get(query));
        }
        finally
        {
            PendingSends--;
        }
    }

    /// <summary>
    /// Posts a recorded game for the service to verify, once <paramref name="file"/> is ready (null:
    /// nothing to send). <paramref name="settled"/> is told when the service has judged it (see
    /// <see cref="RecordingRefusal"/>: sending it again would get the same answer); a failure, a busy
    /// service or one of other rules leaves it for the next exit. Counted in <see cref="PendingSends"/>, so the exit waits for it within its limit.
    /// </summary>
    public IEnumerator<Wait> SendRecording(Task<byte[]?> file, Action<byte[]> settled)
    {
        PendingSends++;
        try
        {
            while (!file.IsCompleted || baseAddress is { IsCompleted: false })
            {
                yield return Wait.NextFrame;
            }
            // Without a name it stays unsent, for an exit that has one.
            if (!file.IsCompletedSuccessfully || file.Result is not { } body || baseAddress is not { IsCompletedSuccessfully: true } address || Nameless)
            {
                yield break;
            }
            var request = Scene.Web.Post(address.Result.TrimEnd('/') + ScoreQueries.Replay(Util.USER_ID), body);
            yield return Wait.For(request);
            if (RecordingRefusal.Judged(request.StatusCode, request.RefusalCode, request.Text))
            {
                settled(body);
            }
            else if (RecordingRefusal.ForOtherRules(request.StatusCode, request.RefusalCode, request.Text))
            {
                Scene.Log.Debug("the score service plays other rules; the best game is sent again at the next exit: " + request.Text);
            }
            else if (request.RefusalCode == RecordingRefusal.NotJudged)
            {
                Scene.Log.Debug("the score service could not judge the game now; it is sent again at the next exit: " + request.Text);
            }
        }
        finally
        {
            PendingSends--;
        }
    }

    /// <summary>Sends the request once the base address is known; without a service it fails at once.</summary>
    private WebRequest Get(string query) => baseAddress switch
    {
        null => WebRequest.Failed(query, "no score service is set"),
        { IsCompletedSuccessfully: true } => Scene.Web.Get(baseAddress.Result.TrimEnd('/') + query),
        _ => WebRequest.Failed(query, "the score service did not start: " + baseAddress.Exception?.GetBaseException().Message),
    };
}
