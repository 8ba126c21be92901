/*
 * Drives a whole game scene against a recording HTTP handler and checks both directions of the
 * traffic: which URLs go out, and what the answers do to the records, the log and the partner
 * panel. Creating the scene already sends one lookup, so tests that count events or log lines let
 * it settle first and measure from there. Records land in dtList under keys counted from 0, and
 * the panel shows the record at key 0. Expected rows come from the shared Service.Row helper or
 * are written out field by field.
 */
using CsCheck;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The score service client: its URLs and how it reads the list answer.</summary>
public class ServiceClientTests
{
    private static readonly string Good = Service.Row("가나다", "1520", "340", "Y");
    private static readonly string Other = Service.Row("x", "7", "3");

    /// <summary>
    /// Each case gives a label, the body, the expected record keys and the number of logged
    /// failures. Reading stops at the first row with fewer than ten fields, so the nine-field case
    /// keeps key 0 and loses the good row behind it. Empty pieces are skipped without a log line,
    /// but a lone line break after the last separator is a one-field row and is logged. Fields
    /// beyond the tenth are ignored.
    /// </summary>
    public static TheoryData<string, string, int[], int> Answers() => new()
    {
        { "empty body", "", [], 0 },
        { "separators only", "^^", [], 0 },
        { "two rows and a trailing separator", $"{Good}^{Other}^", [0, 1], 0 },
        { "a nine-field row between two good ones", $"{Good}^a|b|c|d|e|f|g|h|i^{Other}", [0], 1 },
        { "twelve fields", $"{Good}|extra|more", [0], 0 },
        { "a line break after the last separator", $"{Good}^{Other}^\n", [0, 1], 1 },
        { "a line break ending the last row", $"{Good}^{Other}\n", [0, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_list_answer_fills_the_records_logs_bad_rows_and_fires_once(string name, string body, int[] keys, int logLines)
    {
        // The label only identifies the case in the test output; the discard counts as its use.
        _ = name;
        var (game, _) = Service.Game(_ => body);
        using var _g = game;
        using var inGame = game.Enter();
        game.Settle();
        // Taken after settling, so lines logged for the scene's own first lookup are skipped
        // below.
        var logged = game.Host.Log.Lines.Count;
        var fired = 0;
        mysql_manager.instance!.event_webservice_get_date.Subscribe(() => fired++);
        mysql_manager.instance.GetScoretList();
        game.Await(() => fired > 0);
        // One more frame gives a wrongly repeated event the chance to raise the count above 1.
        game.Step();
        Assert.Equal(1, fired);
        Assert.Equal(keys, game.Gm.dtList.Keys.Order());
        var exceptionLines = game.Host.Log.Lines.Skip(logged).Where(l => l.StartsWith("exception : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(logLines, exceptionLines.Count);
        if (keys.Length > 0)
        {
            Assert.Equal("1520", game.Gm.dtList[0].TOP_SCORE);
        }
        // Holds only for the case whose line break directly follows the last row: the break then
        // belongs to that row's tenth field, REGDATE, and is kept untrimmed.
        if (body.EndsWith($"{Other}\n", StringComparison.Ordinal))
        {
            Assert.EndsWith("\n", game.Gm.dtList[1].REGDATE);
        }
    }

    [Fact]
    public void Empty_fields_are_kept_as_empty_texts()
    {
        // Nine separators make ten fields, so the row is accepted although six of them are empty.
        // Dropping empty fields while splitting would shift the later ones: the name would no
        // longer be the seventh nor the login flag the eighth.
        var (game, _) = Service.Game(_ => "u||5|||1|name|Y||");
        using var _g = game;
        using var inGame = game.Enter();
        game.Settle();
        var r = game.Gm.dtList[0];
        Assert.Equal(("", "5", "", "", "Y", ""), (r.LEVEL_TOP_SCORE, r.TOP_SCORE, r.LEVEL_CURRENT, r.SCORE, r.LOGIN_YN, r.REGDATE));
    }

    /// <summary>
    /// Each Hangul syllable becomes three UTF-8 bytes, so three syllables give nine escapes. A
    /// space must be %20 and not a plus, and an ampersand or equals sign must be escaped or it
    /// would break up the query. Letters, digits, dot, underscore, hyphen and tilde pass unchanged.
    /// </summary>
    public static TheoryData<string, string> Ids() => new()
    {
        { "가나다", "%EA%B0%80%EB%82%98%EB%8B%A4" },
        { "a b", "a%20b" },
        { "tom&jerry", "tom%26jerry" },
        { "", "" },
        { "A-z.0_9~", "A-z.0_9~" },
        { "x=1?", "x%3D1%3F" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Ids_are_sent_as_percent_encoded_utf8(string id, string encoded)
    {
        Assert.Equal("/game_vorlix/jumsu_list.php?USER_ID=" + encoded, ScoreQueries.List(id));
        Assert.Equal($"/game_vorlix/login_yn.php?USER_ID={encoded}&LOGIN_YN=N", ScoreQueries.Login(id, "N"));
    }

    [Fact]
    public void An_exit_key_uploads_the_best_and_last_score_and_reports_N()
    {
        var settings = new MemorySettings();
        settings.SetString("USER_ID", "라마바");
        var (game, handler) = Service.Game(settings: settings);
        using var _g = game;
        using var inGame = game.Enter();
        game.StartGame();
        game.Gm.iScore = 340;
        // The best score is put into the settings and the last one into iScore, with different
        // values, so the upload shows which source feeds which parameter: TOP_SCORE=1520 and
        // SCORE=340.
        settings.SetInt("iTopScore", 1520);
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        game.Await(() => game.Host.Application.QuitRequested);
        var id = ScoreQueries.Encode("라마바");
        // Contains checks that each request was sent, not in which order.
        Assert.Contains($"{Service.Address}/game_vorlix/jumsu_save.php?USER_ID={id}&LEVEL_TOP_SCORE=0&TOP_SCORE=1520&LEVEL_CURRENT=0&SCORE=340", handler.Urls);
        Assert.Contains($"{Service.Address}/game_vorlix/login_yn.php?USER_ID={id}&LOGIN_YN=N", handler.Urls);
        Assert.Contains($"{Service.Address}/game_vorlix/login_yn.php?USER_ID={id}&LOGIN_YN=Y", handler.Urls);
        Assert.Equal("라마바", settings.GetString("USER_ID"));
    }

    /// <summary>
    /// Only the exact first name leads to the second player; the second name, an empty one and even
    /// the first name with a trailing space lead to the first. The typed text is kept untrimmed in
    /// Util.USER_ID.
    /// </summary>
    [Theory]
    [InlineData("가나다", "라마바")]
    [InlineData("라마바", "가나다")]
    [InlineData("", "가나다")]
    [InlineData("가나다 ", "가나다")]
    public void The_typed_name_chooses_the_partner(string typed, string partner)
    {
        var (game, handler) = Service.Game();
        using var _g = game;
        using var inGame = game.Enter();
        game.Gm.inputName.Text = typed;
        game.Gm.SearchSccoreList();
        Assert.Equal(typed, Util.USER_ID);
        Assert.Equal(partner, Util.TO_USER_ID);
        game.Settle(0.1);
        Assert.Contains($"{Service.Address}{ScoreQueries.List(partner)}", handler.Urls);
    }

    /// <summary>
    /// The flag is compared with regard to case: only a capital Y shows as Y, while y, N and an
    /// empty field show as N.
    /// </summary>
    [Theory]
    [InlineData("Y", "Y")]
    [InlineData("y", "N")]
    [InlineData("N", "N")]
    [InlineData("", "N")]
    public void The_partner_panel_shows_the_first_record(string login, string shown)
    {
        var (game, _) = Service.Game(_ => Service.Row("가나다", "12345", "340", login, "가나다") + "^" + Service.Row("other", "1", "1"));
        using var _g = game;
        using var inGame = game.Enter();
        // Half a second of game time covers the 0.1 s the panel waits before it shows a record.
        game.Settle(0.5);
        Assert.Equal(shown, game.Gm.txtLOGIN_YN.Text);
        Assert.Equal("가나다", game.Gm.txtTO_USER_NAME.Text);
        Assert.Equal("BestScore: 12345", game.Gm.txtTO_USER_TOP_SCORE.Text);
        Assert.Equal("Score: 340", game.Gm.txttxtTO_USER_SCORE.Text);
    }

    [Fact]
    public void An_answer_without_rows_leaves_the_panel_as_it_was()
    {
        // The scene's first lookup takes the row, the explicit search takes the empty body, and
        // later requests also get an empty body. The records are then cleared while the panel
        // keeps the old text, so the two may differ.
        var answers = new Queue<string>([Service.Row("가나다", "9", "8"), ""]);
        var (game, _) = Service.Game(_ => answers.Count > 0 ? answers.Dequeue() : "");
        using var _g = game;
        using var inGame = game.Enter();
        game.Settle(0.5);
        Assert.Equal("BestScore: 9", game.Gm.txtTO_USER_TOP_SCORE.Text);
        game.Gm.SearchSccoreList();
        game.Settle(0.5);
        Assert.Equal("BestScore: 9", game.Gm.txtTO_USER_TOP_SCORE.Text);
        Assert.Empty(game.Gm.dtList);
    }

    [Fact]
    public void A_finished_name_asks_for_its_partner_but_is_stored_only_when_scores_are_uploaded()
    {
        var settings = new MemorySettings();
        var (game, handler) = Service.Game(settings: settings);
        using var _g = game;
        using var inGame = game.Enter();
        game.Host.Click(game.Gm.inputName);
        game.Host.Type("가나다");
        game.Step();
        game.Host.TapKey(Key.Return);
        game.Settle(0.1);
        Assert.Contains($"{Service.Address}{ScoreQueries.List("라마바")}", handler.Urls);
        // The lookup has gone out by now, yet the settings still hold no name; SendScore below is
        // what writes it.
        Assert.Equal("", settings.GetString("USER_ID"));
        game.Gm.SendScore();
        game.Settle(0.2);
        Assert.Equal("가나다", settings.GetString("USER_ID"));
    }

    /// <summary>
    /// Whatever the body, the reader keeps the rows before the first one with fewer than ten fields,
    /// logs that row's failure once as the reader's own format failure (nothing else escapes it), and
    /// fires the answer's event exactly once.
    /// </summary>
    [Fact]
    public void Any_answer_body_is_read_up_to_its_first_malformed_row_and_each_answer_fires_once()
    {
        // The handler's lambda captures this variable, so assigning it changes the next answer and
        // one game can serve all samples.
        var body = "";
        var (game, _) = Service.Game(_ => body);
        using var _g = game;
        using var inGame = game.Enter();
        game.Settle();
        var fired = 0;
        mysql_manager.instance!.event_webservice_get_date.Subscribe(() => fired++);
        // Whole ten-field rows are mixed with bare separators, line breaks and random text; random
        // characters alone would hardly ever form a valid row.
        var piece = Gen.OneOf(Gen.Const("^"), Gen.Const("|"), Gen.Const("\n"), Gen.Const("a|b|c|d|e|f|g|h|i|j^"), Gen.String[0, 12], Gen.Char.Select(c => c.ToString()));
        piece.Array[0, 40].Select(p => string.Concat(p)).Sample(
            text =>
            {
                body = text;
                var before = fired;
                var logged = game.Host.Log.Lines.Count;
                mysql_manager.instance.GetScoretList();
                // An answer that never fires its event fails the sample here.
                if (!game.Await(() => fired > before))
                {
                    return false;
                }
                // Extra frames let a second event or a late log line arrive before the counts are
                // compared.
                game.Run(0.05);
                var rows = text.Split('^', StringSplitOptions.RemoveEmptyEntries);
                // Works out the expected result independently of the reader. For a good row, then
                // x, then another good row, rows is 3 and good is 1: only key 0 may exist and one
                // failure must be logged.
                var good = rows.TakeWhile(r => r.Split('|').Length >= 10).Count();
                var failures = game.Host.Log.Lines.Skip(logged).Where(l => l.StartsWith("exception : ", StringComparison.Ordinal)).ToList();
                return fired == before + 1
                    && game.Gm.dtList.Keys.Order().SequenceEqual(Enumerable.Range(0, good))
                    && failures.Count == (good < rows.Length ? 1 : 0)
                    && failures.All(l => l.StartsWith("exception : System.FormatException: ", StringComparison.Ordinal));
            },

            iter: 300,
            threads: 1,
            time: 2);
    }
}
