using System.Net;
using System.Net.Http.Headers;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// One holder of many addresses gets a few clients' worth, not a bucket per address: recordings
/// and new players from every /64 of a /56 or /48 (and new players from every address of an IPv4
/// /24) meet the block's limit, while a neighbouring block is untouched. The addresses come through
/// a trusted proxy's X-Forwarded-For, as on a real server.
/// </summary>
public sealed class BlockLimitTests
{
    private const int NewIds = 2;

    public static TheoryData<string, Func<int, string>, int, string> NewPlayerBlocks => new()
    {
        // Each a different /64 of 2001:db8:0:100::/56.
        { "/64s of one /56", i => $"2001:db8:0:1{i:x2}::1", NewIds * 4, "2001:db8:0:200::1" },
        // Each a /64 of a different /56 of 2001:db8:7::/48: the /56s are fresh, the /48 is not.
        { "/56s of one /48", i => $"2001:db8:7:{i:x2}00::1", NewIds * 8, "2001:db8:8::1" },
        { "addresses of one IPv4 /24", i => $"198.51.100.{i + 1}", NewIds * 8, "198.51.101.1" },
    };

    [Theory]
    [MemberData(nameof(NewPlayerBlocks))]
    public async Task New_players_from_every_address_of_a_block_share_the_blocks_limit(string block, Func<int, string> address, int allowed, string neighbour)
    {
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            TrustedProxies = ["127.0.0.1"],
            Limits = new AbuseLimits { NewIdsPerHour = NewIds },
        });

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 32; i++)
        {
            answers.Add(await SaveFromAsync(service, address(i), $"new-{i}"));
        }

        Assert.True(answers.Take(allowed).All(a => a == HttpStatusCode.OK) && answers.Skip(allowed).All(a => a == HttpStatusCode.TooManyRequests),
            $"{block}: {string.Join(' ', answers.Select(a => (int)a))}");
        Assert.Equal(allowed, service.CountRows());
        Assert.Equal(HttpStatusCode.OK, await SaveFromAsync(service, neighbour, "next-door"));
        // A known player is never refused, whatever the block has spent.
        Assert.Equal(HttpStatusCode.OK, await SaveFromAsync(service, address(31), "new-0"));
    }

    // The limit is asked before the body is read: a body that is no recording is answered 400
    // at once when the limit lets it through, so the test is as quick as the buckets are slow.
    [Fact]
    public async Task Recordings_from_every_64_of_a_56_share_its_burst()
    {
        var file = "not a recording"u8.ToArray();
        const int burst = 3;
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            TrustedProxies = ["127.0.0.1"],
            Limits = new AbuseLimits { RecordingBurst = burst, RecordingsPerMinute = 1 },
        });

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 32; i++)
        {
            using var answer = await PostFromAsync(service, $"2001:db8:5:3{i:x2}::9", file);
            answers.Add(answer.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.BadRequest, burst * 4).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 32 - (burst * 4))), answers);
        using var other = await PostFromAsync(service, "2001:db8:5:400::9", file);
        Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
    }

    internal static async Task<HttpStatusCode> SaveFromAsync(TestService service, string client, string userId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, GameUrls.Save(userId, 0, 1, 0, 1));
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await service.Http.SendAsync(request);
        return response.StatusCode;
    }

    internal static Task<HttpResponseMessage> PostFromAsync(TestService service, string client, byte[] body, string userId = "가나다")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, GameUrls.Build("replay_save.php", "USER_ID", userId)) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add("X-Forwarded-For", client);
        return service.Http.SendAsync(request);
    }
}
