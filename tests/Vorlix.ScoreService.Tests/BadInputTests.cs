using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Hostile or broken requests, all against one known player. Anything that could corrupt the list
/// answer is refused with a 400 and a reason; SQL-looking text is just text. Either way no other
/// row may change and the table must keep working.
/// </summary>
public class BadInputTests
{
    private const string Victim = "가나다";
    private static readonly string TooLong = new('a', 65);
    private static readonly string TooLongHangul = string.Concat(Enumerable.Repeat("가나다라마", 13));

    public static TheoryData<string, string, HttpStatusCode> Cases => new()
    {
        // SQL in values is stored or looked up as a plain id.
        { "save, drop table in id", Save("x'); DROP TABLE scores;--"), HttpStatusCode.OK },
        { "save, always-true in id", Save($"{Victim}' OR '1'='1"), HttpStatusCode.OK },
        { "login, update in id", GameUrls.Login("'; UPDATE scores SET top_score=0;--", "Y"), HttpStatusCode.OK },
        { "login, quote in flag", GameUrls.Login("probe", "Y');--"), HttpStatusCode.OK },
        { "list, always-true in id", GameUrls.List("' OR '1'='1"), HttpStatusCode.OK },
        { "list, comment after id", GameUrls.List($"{Victim}' --"), HttpStatusCode.OK },

        // Scores: plain ASCII digits within int only.
        { "top -1", Save(Victim, top: "-1"), HttpStatusCode.BadRequest },
        { "top 1e9", Save(Victim, top: "1e9"), HttpStatusCode.BadRequest },
        { "top 99999999999", Save(Victim, top: "99999999999"), HttpStatusCode.BadRequest },
        { "top int max + 1", Save(Victim, top: "2147483648"), HttpStatusCode.BadRequest },
        { "top empty", Save(Victim, top: ""), HttpStatusCode.BadRequest },
        { "top leading space", Save(Victim, top: " 5"), HttpStatusCode.BadRequest },
        { "top plus sign", Save(Victim, top: "+5"), HttpStatusCode.BadRequest },
        { "top raw plus is a space", "game_vorlix/jumsu_save.php?USER_ID=a&LEVEL_TOP_SCORE=0&TOP_SCORE=+5&LEVEL_CURRENT=0&SCORE=0", HttpStatusCode.BadRequest },
        { "top decimal", Save(Victim, top: "1.0"), HttpStatusCode.BadRequest },
        { "top hex", Save(Victim, top: "0x10"), HttpStatusCode.BadRequest },
        { "top arabic-indic digit", Save(Victim, top: "٣"), HttpStatusCode.BadRequest },
        { "top fullwidth digit", Save(Victim, top: "５"), HttpStatusCode.BadRequest },
        { "score -1", Save(Victim, score: "-1"), HttpStatusCode.BadRequest },
        { "level top not a number", Save(Victim, levelTop: "abc"), HttpStatusCode.BadRequest },
        { "level current 1e9", Save(Victim, levelCurrent: "1e9"), HttpStatusCode.BadRequest },
        { "level current missing", GameUrls.Build("jumsu_save.php", "USER_ID", Victim, "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "SCORE", "1"), HttpStatusCode.BadRequest },

        // Ids that would break the list answer or exceed the limit.
        { "id with ^", Save(Victim + "^"), HttpStatusCode.BadRequest },
        { "id with |", Save(Victim + "|1"), HttpStatusCode.BadRequest },
        { "id with U+202E", Save("\u202E" + Victim), HttpStatusCode.BadRequest },
        { "id with U+200B", Save(Victim + "\u200B"), HttpStatusCode.BadRequest },
        { "id with tag char above BMP", Save(Victim + "\U000E0041"), HttpStatusCode.BadRequest },
        { "id with newline", Save(Victim + "\n"), HttpStatusCode.BadRequest },
        { "id with carriage return", GameUrls.Login(Victim + "\r", "Y"), HttpStatusCode.BadRequest },
        { "id with tab", GameUrls.List("a\tb"), HttpStatusCode.BadRequest },
        { "id with NUL", Save("a\0"), HttpStatusCode.BadRequest },
        { "id with line separator", GameUrls.Login("a\u2028b", "Y"), HttpStatusCode.BadRequest },
        { "id with | in list", GameUrls.List(Victim + "|"), HttpStatusCode.BadRequest },
        { "id of 65 chars, save", Save(TooLong), HttpStatusCode.BadRequest },
        { "id of 65 Hangul, login", GameUrls.Login(TooLongHangul, "Y"), HttpStatusCode.BadRequest },
        { "id of 65 chars, list", GameUrls.List(TooLong), HttpStatusCode.BadRequest },
        { "id missing, save", GameUrls.Build("jumsu_save.php", "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "LEVEL_CURRENT", "1", "SCORE", "1"), HttpStatusCode.BadRequest },
        { "id missing, login", GameUrls.Build("login_yn.php", "LOGIN_YN", "Y"), HttpStatusCode.BadRequest },
        { "id missing, list", "game_vorlix/jumsu_list.php", HttpStatusCode.BadRequest },
        { "id given twice", GameUrls.Build("jumsu_save.php", "USER_ID", Victim, "USER_ID", "라마바", "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "LEVEL_CURRENT", "1", "SCORE", "1"), HttpStatusCode.BadRequest },

        // Login flags: 1 to 8 format-safe characters.
        { "flag empty", GameUrls.Login(Victim, ""), HttpStatusCode.BadRequest },
        { "flag of 9 chars", GameUrls.Login(Victim, "123456789"), HttpStatusCode.BadRequest },
        { "flag with |", GameUrls.Login(Victim, "Y|"), HttpStatusCode.BadRequest },
        { "flag with ^", GameUrls.Login(Victim, "Y^"), HttpStatusCode.BadRequest },
        { "flag with newline", GameUrls.Login(Victim, "Y\n"), HttpStatusCode.BadRequest },
        { "flag missing", GameUrls.Build("login_yn.php", "USER_ID", Victim), HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_never_changes_other_rows(string label, string url, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync();
        await service.LoginAsync(Victim, "Y");
        await service.SaveAsync(Victim, levelTop: 1, top: 500, levelCurrent: 2, score: 300);
        var victimBefore = await service.ListAsync(Victim);
        var rowsBefore = service.CountRows();

        using var response = await service.GetAsync(url);
        var body = await response.Content.ReadAsStringAsync();

        Assert.True(expected == response.StatusCode, $"{label}: {(int)response.StatusCode} {body}");
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.InRange(body.Length, 1, 200);
            Assert.Equal(rowsBefore, service.CountRows());
        }
        else if (url.Contains("jumsu_list", StringComparison.Ordinal))
        {
            Assert.Equal("", body);
        }
        else
        {
            // Exactly one new row, the one named by the text.
            Assert.Equal(rowsBefore + 1, service.CountRows());
        }
        Assert.Equal(victimBefore, await service.ListAsync(Victim));

        // The table is still there and still takes saves.
        await service.SaveAsync("after", 0, 7, 0, 7);
        Assert.StartsWith("after|0|7|0|7|1|after|", await service.ListAsync("after"));
    }

    private static string Save(string userId, string levelTop = "1", string top = "1", string levelCurrent = "1", string score = "1") =>
        GameUrls.Build("jumsu_save.php", "USER_ID", userId,
            "LEVEL_TOP_SCORE", levelTop, "TOP_SCORE", top, "LEVEL_CURRENT", levelCurrent, "SCORE", score);
}
