/*
 * Sends one odd request at a time to a freshly started score service that already holds one
 * player, then checks the status, the body and the stored rows. Cases pairs each address with the
 * status it must get, and CasesOnBothBackends repeats the table per database backend for the main
 * test. Refusals_say_why looks at the wording of the 400 instead. Save builds an otherwise valid
 * address with a single value changed, while RawSave and the addresses written out by hand control
 * the exact characters of the query.
 */
using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Hostile or broken requests, all against one known player. Anything that could corrupt the list
/// answer is refused with a 400 and a reason; SQL-looking text is just text. Either way no other
/// row may change and the table must keep working.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// The player whose list answer must stay the same through each case. Refused cases often reuse
    /// this id, so a write that slipped through would hit the seeded row. Accepted saves and logins
    /// must use some other id, because the test then expects exactly one new row.
    /// </summary>
    private const string Victim = "가나다";
    /// <summary>
    /// 65 ASCII letters, which must be refused on save and on list alike.
    /// </summary>
    private static readonly string TooLong = new('a', 65);
    /// <summary>
    /// Five syllables repeated 13 times give 65 characters again, but 195 bytes in UTF-8, so the
    /// length rule also meets text whose characters and bytes differ in number.
    /// </summary>
    private static readonly string TooLongHangul = string.Concat(Enumerable.Repeat("가나다라마", 13));

    /// <summary>
    /// Each row is a label, a relative address and the expected status; the label only serves to
    /// tell failures apart. Several rows come in pairs that fix a border: a top score of 1000000 is
    /// accepted and 1000001 refused, four combining marks in a row pass and five do not, a space
    /// inside a name is fine but a name of spaces is not. When a rule changes, move both sides of
    /// its pair. A new row expecting OK needs an id that has no row yet if it saves or logs in, and
    /// an id without a player if it lists.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Cases => new()
    {
        // SQL in values is stored or looked up as a plain id.
        { "save, drop table in id", Save("x'); DROP TABLE scores;--"), HttpStatusCode.OK },
        { "save, always-true in id", Save($"{Victim}' OR '1'='1"), HttpStatusCode.OK },
        { "login, update in id", GameUrls.Login("'; UPDATE scores SET top_score=0;--", "Y"), HttpStatusCode.OK },
        { "login, quote in flag", GameUrls.Login("probe", "Y');--"), HttpStatusCode.BadRequest },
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
        { "top above --max-score", Save(Victim, top: "1000001"), HttpStatusCode.BadRequest },
        { "score above --max-score", Save(Victim, score: "1000001"), HttpStatusCode.BadRequest },
        { "top at --max-score, new id", Save("max", top: "1000000"), HttpStatusCode.OK },
        { "level current missing", GameUrls.Build("jumsu_save.php", "USER_ID", Victim, "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "SCORE", "1"), HttpStatusCode.BadRequest },

        // Ids that would break the list answer or exceed the limit.
        { "id empty, save", Save(""), HttpStatusCode.BadRequest },
        { "id empty, login", GameUrls.Login("", "N"), HttpStatusCode.BadRequest },
        { "id empty, list", GameUrls.List(""), HttpStatusCode.BadRequest },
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
        { "id with Hangul choseong filler", Save("\u115F" + Victim), HttpStatusCode.BadRequest },
        { "id with Hangul jungseong filler", Save(Victim + "\u1160"), HttpStatusCode.BadRequest },
        { "id of Hangul fillers only, login", GameUrls.Login("\u3164\u3164", "Y"), HttpStatusCode.BadRequest },
        { "id with halfwidth Hangul filler, list", GameUrls.List("a\uFFA0"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+FDD0", Save(Victim + "\uFDD0"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+FDEF", Save(Victim + "\uFDEF"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+FFFE", Save(Victim + "\uFFFE"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+FFFF", Save(Victim + "\uFFFF"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+1FFFE", Save(Victim + "\U0001FFFE"), HttpStatusCode.BadRequest },
        { "id with noncharacter U+10FFFF", GameUrls.Login("a\U0010FFFF", "Y"), HttpStatusCode.BadRequest },
        { "id with 5 combining marks in a row", Save("x\u0301\u0302\u0303\u0304\u0305"), HttpStatusCode.BadRequest },
        { "id with 5 Hangul tone marks in a row", GameUrls.Login("가\u302E\u302E\u302E\u302E\u302E", "Y"), HttpStatusCode.BadRequest },
        { "id with 4 combining marks, new id", Save("x\u0301\u0302\u0303\u0304"), HttpStatusCode.OK },

        // Names that look empty or like another name: blank-looking only, or with a character that draws as nothing.
        { "id of blank Braille only", Save("\u2800\u2800"), HttpStatusCode.BadRequest },
        { "id of ideographic spaces only, login", GameUrls.Login("\u3000", "Y"), HttpStatusCode.BadRequest },
        { "id of no-break spaces only", Save("\u00A0\u00A0\u00A0"), HttpStatusCode.BadRequest },
        { "id of spaces only, list", GameUrls.List("   "), HttpStatusCode.BadRequest },
        { "id of em and thin spaces", Save("\u2003\u2009"), HttpStatusCode.BadRequest },
        { "id with variation selector U+FE0F", Save(Victim + "\uFE0F"), HttpStatusCode.BadRequest },
        { "id with grapheme joiner U+034F", GameUrls.Login("가\u034F나다", "Y"), HttpStatusCode.BadRequest },
        { "id with Mongolian selector U+180B", Save("a\u180B"), HttpStatusCode.BadRequest },
        { "id with variation selector above BMP", Save(Victim + "\U000E0100"), HttpStatusCode.BadRequest },
        { "id with a space inside, new id", Save("가 나"), HttpStatusCode.OK },

        // Escapes that are not UTF-8 would be stored as the literal "%FF"; checked on the raw query.
        { "id %FF", RawSave("%FF"), HttpStatusCode.BadRequest },
        { "id overlong slash %C0%AF", RawSave("a%C0%AF"), HttpStatusCode.BadRequest },
        { "id lone surrogate %ED%A0%80", RawSave("%ED%A0%80"), HttpStatusCode.BadRequest },
        { "id truncated sequence %EA%B0", "game_vorlix/jumsu_list.php?USER_ID=%EA%B0", HttpStatusCode.BadRequest },
        { "id %FF, login", "game_vorlix/login_yn.php?USER_ID=%FF&LOGIN_YN=Y", HttpStatusCode.BadRequest },
        { "id valid escapes of 가, new id", RawSave("%EA%B0%80x"), HttpStatusCode.OK },
        { "id with a lone percent sign, new id", RawSave("100%"), HttpStatusCode.OK },
        { "id with a percent sign and one hex digit, new id", RawSave("x%4"), HttpStatusCode.OK },
        { "id with an escaped sequence broken by a plain letter", RawSave("%EAx%B0%80"), HttpStatusCode.BadRequest },
        { "id missing, save", GameUrls.Build("jumsu_save.php", "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "LEVEL_CURRENT", "1", "SCORE", "1"), HttpStatusCode.BadRequest },
        { "id missing, login", GameUrls.Build("login_yn.php", "LOGIN_YN", "Y"), HttpStatusCode.BadRequest },
        { "id missing, list", "game_vorlix/jumsu_list.php", HttpStatusCode.BadRequest },
        { "id given twice", GameUrls.Build("jumsu_save.php", "USER_ID", Victim, "USER_ID", "라마바", "LEVEL_TOP_SCORE", "1", "TOP_SCORE", "1", "LEVEL_CURRENT", "1", "SCORE", "1"), HttpStatusCode.BadRequest },

        // Login flags: "Y" or "N", all the game sends.
        { "flag empty", GameUrls.Login(Victim, ""), HttpStatusCode.BadRequest },
        { "flag of 9 chars", GameUrls.Login(Victim, "123456789"), HttpStatusCode.BadRequest },
        { "flag with |", GameUrls.Login(Victim, "Y|"), HttpStatusCode.BadRequest },
        { "flag with ^", GameUrls.Login(Victim, "Y^"), HttpStatusCode.BadRequest },
        { "flag with newline", GameUrls.Login(Victim, "Y\n"), HttpStatusCode.BadRequest },
        { "flag missing", GameUrls.Build("login_yn.php", "USER_ID", Victim), HttpStatusCode.BadRequest },
        { "flag lower-case y", GameUrls.Login(Victim, "y"), HttpStatusCode.BadRequest },
        { "flag YES", GameUrls.Login(Victim, "YES"), HttpStatusCode.BadRequest },
        { "flag Y with a space", GameUrls.Login(Victim, "Y "), HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// Puts a backend in front of each row, so the columns must keep matching the test's
    /// parameters: backend, label, address, status. A column added to Cases needs a parameter there
    /// too.
    /// </summary>
    public static IEnumerable<object[]> CasesOnBothBackends => TestDatabase.With(Cases);

    /// <summary>
    /// The order matters: the player is stored and read back first, the odd request is sent next,
    /// and the same reads are compared afterwards. SkippableTheory reports a skip raised inside a
    /// case as skipped instead of failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CasesOnBothBackends))]
    public async Task Bad_input_never_changes_other_rows(Backend backend, string label, string url, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.LoginAsync(Victim, "Y");
        // Top 500, level 2 and score 300 all differ from the 1 that Save fills in by default, so
        // such values written over this row would show when the list is compared.
        await service.SaveAsync(Victim, levelTop: 1, top: 500, levelCurrent: 2, score: 300);
        var victimBefore = await service.ListAsync(Victim);
        // Counted after the player is stored, so the later comparisons see only what the tested
        // request did.
        var rowsBefore = service.CountRows();

        using var response = await service.GetAsync(url);
        var body = await response.Content.ReadAsStringAsync();

        // Assert.True is used for its message: a failure then names the case and shows the status
        // and the body, which a plain comparison of two statuses would not.
        Assert.True(expected == response.StatusCode, $"{label}: {(int)response.StatusCode} {body}");
        // Checked before the branches, so refusals and accepted requests must both answer as plain
        // UTF-8 text.
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        if (expected == HttpStatusCode.BadRequest)
        {
            // A refusal has to give some reason yet stay short: an empty body fails, and so does
            // one of more than 200 characters.
            Assert.InRange(body.Length, 1, 200);
            // A refused save or login must not leave a row behind, not even for an id that was
            // new.
            Assert.Equal(rowsBefore, service.CountRows());
        }
        else if (url.Contains("jumsu_list", StringComparison.Ordinal))
        {
            // An accepted list here asks for an id that no player has, so nothing may come back.
            // If "' OR '1'='1" were run as SQL, the condition would match the stored player and
            // the body would not be empty.
            Assert.Equal("", body);
        }
        else
        {
            // Exactly one new row, the one named by the text.
            Assert.Equal(rowsBefore + 1, service.CountRows());
        }
        // Runs for refused and accepted requests alike, and compares the whole answer, so a change
        // to any listed value of the player is caught.
        Assert.Equal(victimBefore, await service.ListAsync(Victim));

        // The table is still there and still takes saves.
        await service.SaveAsync("after", 0, 7, 0, 7);
        // The answer opens with the id, then level top 0, top 7, level current 0 and score 7, in
        // the order they were saved. Only the start is compared.
        Assert.StartsWith("after|0|7|0|7|1|after|", await service.ListAsync("after"));
    }

    // The reason in a 400 is what an operator reads in the log and a developer in the answer.
    [Theory]
    [InlineData("game_vorlix/login_yn.php?USER_ID=a", "LOGIN_YN is missing")]
    [InlineData("game_vorlix/login_yn.php?USER_ID=a&LOGIN_YN=y", "LOGIN_YN must be Y or N")]
    [InlineData("game_vorlix/jumsu_list.php?USER_ID=%FF", "USER_ID is not UTF-8")]
    [InlineData("game_vorlix/jumsu_list.php?USER_ID=%E3%85%A4", "Hangul filler (U+3164)")]
    [InlineData("game_vorlix/jumsu_list.php?USER_ID=%EF%B7%90", "noncharacter (U+FDD0)")]
    [InlineData("game_vorlix/jumsu_save.php?USER_ID=a&LEVEL_TOP_SCORE=0&TOP_SCORE=1000001&LEVEL_CURRENT=0&SCORE=0", "TOP_SCORE is above 1000000")]
    [InlineData("game_vorlix/jumsu_save.php?USER_ID=a&LEVEL_TOP_SCORE=0&TOP_SCORE=-1&LEVEL_CURRENT=0&SCORE=0", "TOP_SCORE must be a whole number from 0 to 1000000")]
    public async Task Refusals_say_why(string url, string reason)
    {
        await using var service = await TestService.StartAsync();

        using var response = await service.GetAsync(url);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Only a part of the body has to match, so text around the reason may change freely. The
        // rows tell near cases apart: 1000001 is a number but above the limit, while -1 is not
        // accepted as a whole number at all, and each has its own wording.
        Assert.Contains(reason, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The id goes into the query exactly as given, so "%FF" arrives as a broken escape and "100%"
    /// with its lone percent sign. Callers must do any escaping themselves: an &amp; in the id
    /// would start a new parameter.
    /// </summary>
    private static string RawSave(string escapedId) =>
        $"game_vorlix/jumsu_save.php?USER_ID={escapedId}&LEVEL_TOP_SCORE=1&TOP_SCORE=1&LEVEL_CURRENT=1&SCORE=1";

    /// <summary>
    /// The defaults form a valid save, so a case that changes one argument is refused for that
    /// argument alone. The numbers are strings because the cases also send "1e9", an empty value
    /// and digits from other scripts.
    /// </summary>
    private static string Save(string userId, string levelTop = "1", string top = "1", string levelCurrent = "1", string score = "1") =>
        GameUrls.Build("jumsu_save.php", "USER_ID", userId,
            "LEVEL_TOP_SCORE", levelTop, "TOP_SCORE", top, "LEVEL_CURRENT", levelCurrent, "SCORE", score);
}
