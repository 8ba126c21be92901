/*
 * Requests the boards page and its font as a plain HTTP client and checks status, headers and
 * body. Tests of the page fix the service's clock at Friday and write games straight into its
 * database with KeepAsync, so the page has to pick up changes that did not come through its own
 * addresses. Conditional repeats a request with a validator from an earlier answer, and Send lets
 * a test set whatever headers it needs. The search cases run from one table of raw queries and the
 * text each must show.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>The page and its font over plain HTTP: validators, headers, and a page that follows the boards.</summary>
public sealed class BoardPageTests
{
    [Fact]
    public async Task The_page_answers_304_to_its_ETag_until_a_game_changes_the_boards()
    {
        // With the clock standing still, the second game is what changes between the requests, so
        // a new ETag cannot come from passing time.
        await using var service = await TestService.StartAsync(clock: new FakeTimeProvider(Friday));
        await KeepAsync(service.Database, [Game("가나다", 10, Friday)]);
        using var first = await service.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("text/html", first.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", first.Content.Headers.ContentType?.CharSet);
        Assert.Contains("default-src 'none'", first.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Equal("nosniff", first.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.True(first.Headers.CacheControl?.NoCache);
        Assert.Contains("<bdi>가나다</bdi>", await first.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.NotModified, (await Conditional(service, "", first.Headers.ETag!)).StatusCode);
        // Written while the service runs and after it has answered 304, so an answer it still
        // holds must be dropped or rebuilt.
        await KeepAsync(service.Database, [Game("라마바", 20, Friday.AddMinutes(1))]);
        // The old tag is sent again: it must now bring a full page with a different tag, not
        // another 304.
        using var changed = await Conditional(service, "", first.Headers.ETag!);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(first.Headers.ETag, changed.Headers.ETag);
        Assert.Contains("<bdi>라마바</bdi>", await changed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>A client that accepts Brotli gets the same page packed, with a validator of its own; one that does not, the page as it is.</summary>
    [Fact]
    public async Task The_page_is_packed_for_a_client_that_accepts_Brotli_and_validated_apart()
    {
        await using var service = await TestService.StartAsync(clock: new FakeTimeProvider(Friday));
        await KeepAsync(service.Database, [Game("가나다", 10, Friday)]);
        using var plain = await service.GetAsync("");
        // The unpacked bytes are the reference for every comparison below.
        var page = await plain.Content.ReadAsByteArrayAsync();
        Assert.Empty(plain.Content.Headers.ContentEncoding);
        // Vary is needed on the plain answer too, or a shared cache could hand it to clients that
        // asked for Brotli.
        Assert.Contains("Accept-Encoding", plain.Headers.Vary);

        // Brotli named second in a list, with a weight above zero, and in capitals, as coding
        // names ignore case.
        foreach (var accepted in new[] { "gzip, br", "br;q=0.5", "BR" })
        {
            using var packed = await Send(service, "", a => a.Headers.TryAddWithoutValidation("Accept-Encoding", accepted));
            Assert.Equal(["br"], packed.Content.Headers.ContentEncoding);
            Assert.Contains("Accept-Encoding", packed.Headers.Vary);
            var bytes = await packed.Content.ReadAsByteArrayAsync();
            // The division is whole: for a page of 3001 bytes the packed one must be under 1500.
            Assert.True(bytes.Length < page.Length / 2, $"{bytes.Length} of {page.Length} bytes");
            using (var unpacked = new System.IO.Compression.BrotliStream(new MemoryStream(bytes), System.IO.Compression.CompressionMode.Decompress))
            using (var copy = new MemoryStream())
            {
                await unpacked.CopyToAsync(copy);
                // Byte for byte the same page, so packing changes nothing but the transfer.
                Assert.Equal(page, copy.ToArray());
            }
            // The two forms differ in bytes, so a tag shared between them would let one be
            // confirmed as the other.
            Assert.NotEqual(plain.Headers.ETag, packed.Headers.ETag);
            using var again = await Send(service, "", a =>
            {
                // The same Accept-Encoding must go along with the tag, because it decides which
                // form the tag is compared with.
                a.Headers.TryAddWithoutValidation("Accept-Encoding", accepted);
                a.Headers.IfNoneMatch.Add(packed.Headers.ETag!);
            });
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        }
        // A weight of zero means the coding is not acceptable, so "br;q=0" must get the plain page
        // although it names Brotli.
        foreach (var refused in new[] { "gzip", "br;q=0", "identity" })
        {
            using var answer = await Send(service, "", a => a.Headers.TryAddWithoutValidation("Accept-Encoding", refused));
            Assert.Empty(answer.Content.Headers.ContentEncoding);
            Assert.Equal(page, await answer.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// Builds a new request for each call, as HttpClient refuses to send the same message twice;
    /// prepare runs before it is sent.
    /// </summary>
    private static Task<HttpResponseMessage> Send(TestService service, string path, Action<HttpRequestMessage> prepare)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        prepare(request);
        return service.Http.SendAsync(request);
    }

    [Fact]
    public async Task The_font_is_a_TrueType_file_the_browser_can_cache()
    {
        await using var service = await TestService.StartAsync();
        using var font = await service.GetAsync("board/NanumGothic.ttf");
        Assert.Equal(HttpStatusCode.OK, font.StatusCode);
        Assert.Equal("font/ttf", font.Content.Headers.ContentType?.MediaType);
        var bytes = await font.Content.ReadAsByteArrayAsync();
        // A TrueType file opens with the version 1.0 as four bytes, 0, 1, 0, 0.
        Assert.Equal([0, 1, 0, 0], bytes[..4]);
        // A missing max-age compares as false, so it fails here as well as one that is too short.
        Assert.True(font.Headers.CacheControl?.MaxAge >= TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.NotModified, (await Conditional(service, "board/NanumGothic.ttf", font.Headers.ETag!)).StatusCode);
    }

    /// <summary>
    /// Queries as they go on the wire. The first two are one name, as three whole syllables and as
    /// six separate letters, and must find the same player; %7C is the bar character, and %FF is
    /// not valid UTF-8.
    /// </summary>
    private static readonly (string Query, string Shown)[] Searches =
    [
        ("name=%EA%B0%80%EB%82%98%EB%8B%A4", "Rank 1 of 2."),
        ("name=%E1%84%80%E1%85%A1%E1%84%82%E1%85%A1%E1%84%83%E1%85%A1", "Rank 1 of 2."),
        ("name=nobody", "No verified game yet."),
        ("name=a%7Cb", "No player can have that name"),
        ("name=%FF", "No player can have that name"),
        ("name=", "No verified game yet."),
    ];

    /// <summary>
    /// Public and static because MemberData reads it by name; each pair becomes a test case of its
    /// own.
    /// </summary>
    public static TheoryData<string, string> SearchCases()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (query, shown) in Searches)
        {
            rows.Add(query, shown);
        }
        return rows;
    }

    /// <summary>Decomposed Hangul finds the same player; a name no player can have is said so, never a 400 page.</summary>
    [Theory]
    [MemberData(nameof(SearchCases))]
    public async Task A_search_says_where_the_player_stands_or_why_not(string query, string shown)
    {
        await using var service = await TestService.StartAsync(clock: new FakeTimeProvider(Friday));
        // Both games have the same time, so score alone orders them: 10 before 5 gives "Rank 1 of
        // 2." for the first player.
        await KeepAsync(service.Database, [Game("가나다", 10, Friday), Game("b", 5, Friday)]);
        // The query is appended already encoded, since escaping it again would turn %FF into
        // ordinary text.
        using var page = await service.GetAsync("?" + query);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains(shown, await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds no Accept-Encoding of its own, so it suits tags taken from answers to equally plain
    /// requests.
    /// </summary>
    private static Task<HttpResponseMessage> Conditional(TestService service, string path, System.Net.Http.Headers.EntityTagHeaderValue tag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(tag);
        return service.Http.SendAsync(request);
    }
}
