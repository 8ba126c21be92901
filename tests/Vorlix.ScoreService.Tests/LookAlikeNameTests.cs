/*
 * Stores one name through the service, sends a second id by save, login or recorded game, and
 * checks the status, the refusal text and the rows left behind. The case table is crossed with the
 * backends by TestDatabase.With, and SendAsync turns the Via value of a row into a request. A
 * second test starts the service twice on one database and writes rows by SQL between the two
 * starts, to see what a start does with null skeletons. Both tests skip when ConfusableSkeleton is
 * not available, as the refusals they expect depend on it.
 */
using System.Net;
using Vorlix.ScoreService.Names;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// A new id that looks like a kept player's name is refused on every endpoint that can create a
/// player; distinct names, Hangul included, and a player's own id always go through.
/// </summary>
public class LookAlikeNameTests
{
    /// <summary>
    /// The second letter is U+0430, written as an escape because it is drawn like a Latin a: the
    /// string has six characters like "paypal" but does not equal it.
    /// </summary>
    private const string CyrillicPaypal = "p\u0430ypal";
    private const string NoIcu = "ICU could not be loaded here, so look-alike names are not checked";

    public enum Via
    {
        Save,
        Login,
        Replay,
    }

    /// <summary>
    /// Each row gives the label for the failure message, the name kept first, the endpoint for the
    /// second id, that id, and the expected status. The order must match the test's parameters
    /// after backend.
    /// </summary>
    public static TheoryData<string, string, Via, string, HttpStatusCode> Cases => new()
    {
        { "Cyrillic а in a Latin name, save", "paypal", Via.Save, CyrillicPaypal, HttpStatusCode.BadRequest },
        { "Cyrillic а in a Latin name, login", "paypal", Via.Login, CyrillicPaypal, HttpStatusCode.BadRequest },
        { "Cyrillic а in a Latin name, recorded game", "paypal", Via.Replay, CyrillicPaypal, HttpStatusCode.BadRequest },
        { "Latin name like a Cyrillic-mixed one", CyrillicPaypal, Via.Save, "paypal", HttpStatusCode.BadRequest },
        { "m for rn", "rnoon", Via.Save, "moon", HttpStatusCode.BadRequest },
        { "digit one for letter l", "player1", Via.Login, "playerl", HttpStatusCode.BadRequest },
        { "capital I for letter l", "paypal", Via.Save, "paypaI", HttpStatusCode.BadRequest },
        { "the player's own second save", "paypal", Via.Save, "paypal", HttpStatusCode.OK },
        { "the player's own login", CyrillicPaypal, Via.Login, CyrillicPaypal, HttpStatusCode.OK },
        { "a distinct Hangul name", "가나다", Via.Save, "가나라", HttpStatusCode.OK },
        { "Hangul syllables reordered", "가나다", Via.Login, "나가다", HttpStatusCode.OK },
        { "another Hangul name", "홍길동", Via.Save, "김철수", HttpStatusCode.OK },
        { "the same letters in another case", "Bob", Via.Save, "bob", HttpStatusCode.OK },
        { "a different Latin name", "paypal", Via.Save, "paypals", HttpStatusCode.OK },
        // One ligature's skeleton is 18 characters: 64 of them need more than the first buffer.
        { "a long skeleton, own save", Ligatures(64), Via.Save, Ligatures(64), HttpStatusCode.OK },
        { "a long skeleton, one ligature fewer", Ligatures(64), Via.Login, Ligatures(63), HttpStatusCode.OK },
    };

    /// <summary>
    /// With puts the backend in front of each row, which is why the test takes it as its first
    /// parameter.
    /// </summary>
    public static IEnumerable<object[]> CasesOnBothBackends => TestDatabase.With(Cases);

    [SkippableTheory]
    [MemberData(nameof(CasesOnBothBackends))]
    public async Task A_new_id_like_a_kept_name_is_refused(Backend backend, string label, string kept, Via via, string userId, HttpStatusCode expected)
    {
        Skip.IfNot(ConfusableSkeleton.Available, NoIcu);
        await using var service = await TestService.StartAsync(backend);
        await service.SaveAsync(kept, 0, 100, 0, 100);
        // Taken after the kept name is stored and before the second id is sent, so that a refusal
        // can be shown to change neither the kept list nor the row count.
        var keptBefore = await service.ListAsync(kept);
        var rowsBefore = service.CountRows();

        using var response = await SendAsync(service, via, userId);
        var body = await response.Content.ReadAsStringAsync();

        Assert.True(expected == response.StatusCode, $"{label}: {(int)response.StatusCode} {body}");
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.Equal(NewPlayerLimit.LookAlikeReason, body);
            Assert.Equal(rowsBefore, service.CountRows());
            Assert.Equal("", await service.ListAsync(userId));
        }
        else
        {
            // An accepted id adds a row unless it is the kept one: "paypal" after "paypal" leaves
            // the count, while "bob" after "Bob" adds 1, since ids that differ in case are
            // separate players.
            Assert.Equal(rowsBefore + (userId == kept ? 0 : 1), service.CountRows());
        }
        Assert.Equal(kept == userId ? await service.ListAsync(kept) : keptBefore, await service.ListAsync(kept));
    }

    // Rows kept before skeletons were (or while ICU was missing) get theirs at the next start:
    // look-alikes already both kept go on playing, and a third is refused.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Players_kept_without_a_skeleton_get_one_at_start(Backend backend)
    {
        Skip.IfNot(ConfusableSkeleton.Available, NoIcu);
        using var database = TestDatabase.Create(backend);
        // The first start creates the tables and is disposed before the SQL below, so the second
        // start is the one that meets rows without a skeleton.
        await using (var first = await TestService.StartAsync(database))
        {
            await first.SaveAsync("가나다", 0, 5, 0, 5);
        }
        using (var connection = database.Connect())
        {
            using var command = connection.CreateCommand();
            // Plain SQL gets both look-alikes in, which the service would refuse. The UPDATE also
            // clears the skeleton of the player saved above, so three rows wait for one.
            command.CommandText = $"""
                INSERT INTO scores (user_id, regdate) VALUES ('paypal', '2026-12-20 10:00:00'), ('{CyrillicPaypal}', '2026-12-20 10:00:00');
                UPDATE scores SET skeleton = NULL;
                """;
            command.ExecuteNonQuery();
        }

        await using var service = await TestService.StartAsync(database);

        // Counted before any request is sent, so the start itself must have filled the skeletons,
        // not a later save or login.
        Assert.Equal(0L, Convert.ToInt64(database.Scalar("SELECT count(*) FROM scores WHERE skeleton IS NULL"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("OK", await service.SaveAsync("paypal", 0, 7, 0, 7));
        Assert.Equal("OK", await service.LoginAsync(CyrillicPaypal, "Y"));
        Assert.Equal("OK", await service.SaveAsync("가나다", 0, 6, 0, 6));
        using var third = await service.GetAsync(GameUrls.Save("paypaI", 0, 1, 0, 1));
        Assert.Equal(HttpStatusCode.BadRequest, third.StatusCode);
        Assert.Equal(NewPlayerLimit.LookAlikeReason, await third.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// With 18 skeleton characters each, 64 ligatures give 1152 and 63 give 1134, so the two long
    /// names differ only near the end of what is compared.
    /// </summary>
    private static string Ligatures(int count) => new('\uFDFA', count);

    private static Task<HttpResponseMessage> SendAsync(TestService service, Via via, string userId) => via switch
    {
        Via.Save => service.GetAsync(GameUrls.Save(userId, 0, 1, 0, 1)),
        Via.Login => service.GetAsync(GameUrls.Login(userId, "Y")),
        // Asked before the recording is read: this one would be refused as unreadable.
        _ => ReplaySaveTests.PostAsync(service, userId, [1, 2, 3]),
    };
}
