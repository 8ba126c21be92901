using System.Net;
using System.Net.Http.Headers;
using Vorlix.Platform;
using Vorlix.ScoreService.Tests.Boards;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Every refusal names its code in the refusal header (the game decides by it), keeps its words
/// for older games and people, and a game the service could not judge is 503 with Retry-After,
/// never a refusal of the game. Every answer, refused or not, forbids type sniffing.
/// </summary>
public sealed class RefusalCodeTests
{
    private sealed record Case(HttpStatusCode Status, string Code, Func<TestService, Task<HttpResponseMessage>> Send, Func<ScoreServerOptions, ScoreServerOptions>? Tune = null);

    private static byte[] Game => ReplaySaveTests.TrueGame.Value.File;

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["no USER_ID"] = new(HttpStatusCode.BadRequest, RecordingRefusal.BadInput, s => Post(s, "game_vorlix/replay_save.php", Game)),
        ["an empty USER_ID"] = new(HttpStatusCode.BadRequest, RecordingRefusal.BadInput, s => Post(s, Replay(""), Game)),
        ["over 256 KiB"] = new(HttpStatusCode.BadRequest, RecordingRefusal.TooLarge, s => Post(s, Replay("가나다"), new byte[ReplayEndpoint.MaxBodyBytes + 1])),
        ["not a recording"] = new(HttpStatusCode.BadRequest, RecordingRefusal.Unreadable, s => Post(s, Replay("가나다"), ReplaySaveTests.Body("garbage"))),
        ["another rules version"] = new(HttpStatusCode.BadRequest, RecordingRefusal.OtherRules, s => Post(s, Replay("가나다"), OtherRules())),
        ["a changed score"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.Differs, s => Post(s, Replay("가나다"), ReplaySaveTests.Body("a changed score"))),
        ["a forged ghost"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers, s => Post(s, Replay("가나다"), PlayedGames.WithGhost(Game, _ => new GhostTrack()))),
        ["the demo bot's game"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.Demo, s => Post(s, Replay("가나다"), ReplaySaveTests.Body("a demo bot's game"))),
        ["a two-player game"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.TwoPlayers, s => Post(s, Replay("가나다"), ReplaySaveTests.Body("a two-player game"))),
        ["another player's game"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.WrongPlayer, s => Post(s, Replay("라마바"), Game)),
        ["a game counted for another"] = new(HttpStatusCode.UnprocessableEntity, RecordingRefusal.CountedForAnother, async s =>
        {
            Assert.Equal(HttpStatusCode.OK, (await Post(s, Replay("가나다"), Game)).StatusCode);
            return await Post(s, Replay("라마바"), Game);
        }),
        ["a name like a kept one"] = new(HttpStatusCode.BadRequest, RecordingRefusal.LookAlike, async s =>
        {
            await s.SaveAsync("paypal", 0, 1, 0, 1);
            return await Post(s, Replay("p\u0430ypal"), Game);
        }),
        ["too many recordings"] = new(HttpStatusCode.TooManyRequests, RecordingRefusal.TooMany, async s =>
        {
            await Post(s, Replay("가나다"), ReplaySaveTests.Body("garbage"));
            return await Post(s, Replay("가나다"), ReplaySaveTests.Body("garbage"));
        }, o => o with { Limits = new AbuseLimits { RecordingBurst = 1, RecordingsPerMinute = 1 } }),
        ["no verification time"] = new(HttpStatusCode.ServiceUnavailable, RecordingRefusal.NotJudged, s => Post(s, Replay("가나다"), Game),
            o => o with { Judge = c => c.Verify(TimeSpan.Zero) }),
        ["a verifier that fails in itself"] = new(HttpStatusCode.ServiceUnavailable, RecordingRefusal.NotJudged, s => Post(s, Replay("가나다"), Game),
            o => o with { Judge = _ => throw new InvalidOperationException("broken") }),
        ["no such page"] = new(HttpStatusCode.NotFound, RecordingRefusal.NotFound, s => s.Http.GetAsync("game_vorlix/nothing.php")),
        ["a method not served"] = new(HttpStatusCode.MethodNotAllowed, RecordingRefusal.WrongMethod, s => s.Http.GetAsync(Replay("가나다"))),
        ["a Host not answered"] = new(HttpStatusCode.BadRequest, RecordingRefusal.WrongHost, s =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, GameUrls.List("가나다"));
            request.Headers.Host = "evil.example";
            return s.Http.SendAsync(request);
        }),
        ["a save out of range"] = new(HttpStatusCode.BadRequest, RecordingRefusal.BadInput, s => s.Http.GetAsync(GameUrls.Save("가나다", 0, -5, 0, 1))),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Each_refusal_names_its_code_beside_its_words(string name)
    {
        var c = Cases[name];
        await using var service = await TestService.StartAsync(tune: o => (c.Tune ?? (x => x with { Limits = null }))(o));
        using var answer = await c.Send(service);

        Assert.Equal(c.Status, answer.StatusCode);
        Assert.Equal(c.Code, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
        Assert.False(string.IsNullOrWhiteSpace(await answer.Content.ReadAsStringAsync()));
        Assert.Equal("nosniff", Assert.Single(answer.Headers.GetValues("X-Content-Type-Options")));
        if (c.Status is HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests)
        {
            Assert.NotNull(answer.Headers.RetryAfter);
        }
        // A refused game changes nothing; the game the case itself counted first is the one row.
        Assert.Equal(name is "a game counted for another" or "a name like a kept one" ? 1L : 0L, service.CountRows());
    }

    [Theory]
    [InlineData("game_vorlix/jumsu_list.php?USER_ID=a")]
    [InlineData("")]
    [InlineData("game_vorlix/boards/all")]
    [InlineData("healthz")]
    public async Task An_answer_that_is_no_refusal_forbids_sniffing_too_and_names_no_code(string path)
    {
        await using var service = await TestService.StartAsync();
        using var answer = await service.Http.GetAsync(path);
        Assert.True(answer.IsSuccessStatusCode, $"{path}: {answer.StatusCode}");
        Assert.Equal("nosniff", Assert.Single(answer.Headers.GetValues("X-Content-Type-Options")));
        Assert.False(answer.Headers.Contains(RecordingRefusal.Header));
    }

    /// <summary>A stranger's build text that would retitle and clear a terminal is answered escaped.</summary>
    [Fact]
    public async Task A_recordings_text_reaches_the_answer_with_its_control_characters_escaped()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { Limits = null });
        var hostile = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "1.0\u001b]0;owned\u0007\u001b[2J\r\nverified OK\u009b", [1, 2, 3]);

        using var answer = await Post(service, Replay("가나다"), hostile);

        Assert.Equal((HttpStatusCode.BadRequest, RecordingRefusal.OtherRules), (answer.StatusCode, answer.Headers.GetValues(RecordingRefusal.Header).Single()));
        var text = await answer.Content.ReadAsStringAsync();
        Assert.DoesNotContain(text, char.IsControl);
        Assert.Contains(@"(build 1.0\u001b]0;owned\u0007\u001b[2J\u000d\u000averified OK\u009b)", text, StringComparison.Ordinal);
    }

    private static string Replay(string userId) => GameUrls.Build("replay_save.php", "USER_ID", userId);

    private static byte[] OtherRules() => ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "9.9.9+later",
        ReplayContainer.Unpack(Game, Recording.FormatVersion, GameRules.Version));

    private static Task<HttpResponseMessage> Post(TestService service, string path, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return service.Http.PostAsync(path, content);
    }
}
