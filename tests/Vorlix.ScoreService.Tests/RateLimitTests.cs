using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>Per client address: a burst of writes or of new players is cut off with 429, a real game never is.</summary>
public class RateLimitTests
{
    [Fact]
    public async Task A_normal_game_never_meets_a_limit()
    {
        await using var service = await TestService.StartAsync();

        // Three sessions in a row from one machine, each as the game sends them.
        for (var session = 0; session < 3; session++)
        {
            await service.LoginAsync("가나다", "Y");
            await service.ListAsync("라마바");
            await service.SaveAsync("가나다", 0, 1520 + session, 0, 340);
            await service.LoginAsync("가나다", "N");
        }

        Assert.StartsWith("가나다|0|1522|0|340|3|", await service.ListAsync("가나다"));
    }

    [Fact]
    public async Task A_burst_of_saves_over_the_limit_gets_429_with_retry_after_and_stores_nothing()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("burst", 0, 1, 0, 1);

        var answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            using var response = await service.GetAsync(GameUrls.Save("burst", 0, 1000 + i, 0, 1));
            return (response.StatusCode, response.Headers.RetryAfter?.Delta, Top: 1000 + i,
                Type: response.Content.Headers.ContentType?.ToString(), Body: await response.Content.ReadAsStringAsync());
        }));

        var limited = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        var stored = answers.Where(a => a.StatusCode == HttpStatusCode.OK).ToList();
        Assert.Equal(60, limited.Count + stored.Count);
        Assert.InRange(stored.Count, 19, 25);
        Assert.All(limited, a => Assert.InRange(a.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60)));
        Assert.All(limited, a => Assert.Equal(("text/plain; charset=utf-8", true), (a.Type, a.Body.Contains("too many requests", StringComparison.Ordinal))));
        var (playCount, top) = SaveLoad.Read(await service.ListAsync("burst"));
        Assert.Equal(1 + stored.Count, playCount);
        Assert.Equal(stored.Max(a => a.Top), top);
        Assert.Contains($"vorlix_rejected_requests_total{{rule=\"rate_limit\"}} {limited.Count}\n", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    // Whether an id is new is the database's answer, so both backends are held to it.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task New_players_beyond_the_hourly_limit_are_refused_while_known_ones_still_save(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, tune: o => o with { Limits = new AbuseLimits { NewIdsPerHour = 3 } });

        var statuses = new List<HttpStatusCode>();
        foreach (var id in new[] { "n1", "n2", "n3", "n4", "n5" })
        {
            using var response = await service.GetAsync(GameUrls.Login(id, "Y"));
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Three an hour come back one at a time, one every 20 minutes.
                Assert.InRange(response.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(61), TimeSpan.FromMinutes(20));
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(3, service.CountRows());
        await service.SaveAsync("n1", 0, 5, 0, 5);
        Assert.Equal("", await service.ListAsync("n4"));
        Assert.Contains("vorlix_rejected_requests_total{rule=\"new_ids\"} 2\n", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    // Behind a trusted proxy each forwarded client has its own allowance; from anyone else the
    // header is ignored, or a script would name a new address with every request.
    // Naming some other proxy must not leave the framework's default trust in loopback behind.
    [Theory]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("127.0.0.0/8", HttpStatusCode.OK)]
    [InlineData("10.0.0.5,127.0.0.1", HttpStatusCode.OK)]
    [InlineData("", HttpStatusCode.TooManyRequests)]
    [InlineData("10.0.0.5", HttpStatusCode.TooManyRequests)]
    [InlineData("10.0.0.0/8", HttpStatusCode.TooManyRequests)]
    public async Task Forwarded_addresses_count_only_from_a_trusted_proxy(string trusted, HttpStatusCode secondClient)
    {
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            Limits = new AbuseLimits { NewIdsPerHour = 1 },
            TrustedProxies = trusted.Split(',', StringSplitOptions.RemoveEmptyEntries),
        });

        Assert.Equal(HttpStatusCode.OK, await SaveAsFromAsync(service, "203.0.113.7", "first"));
        Assert.Equal(secondClient, await SaveAsFromAsync(service, "203.0.113.8", "second"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SaveAsFromAsync(service, "203.0.113.7", "third"));
    }

    private static async Task<HttpStatusCode> SaveAsFromAsync(TestService service, string client, string userId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, GameUrls.Save(userId, 0, 1, 0, 1));
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await service.Http.SendAsync(request);
        return response.StatusCode;
    }

    // One line, one /64: every address in it counts as one client for new players; the next
    // /64 is another client. The addresses come through a trusted proxy, as on a real server.
    [Fact]
    public async Task New_players_are_limited_per_ipv6_64_not_per_address()
    {
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            TrustedProxies = ["127.0.0.1"],
            Limits = new AbuseLimits { NewIdsPerHour = 3 },
        });

        async Task<HttpStatusCode> SaveFrom(string address, string userId)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, GameUrls.Save(userId, 0, 1, 0, 1));
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await service.Http.SendAsync(request);
            return response.StatusCode;
        }

        var same64 = new[] { "2001:db8:1:2::1", "2001:db8:1:2::2", "2001:db8:1:2:ffff::3", "2001:db8:1:2:abcd:1:2:3" };
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < same64.Length; i++)
        {
            answers.Add(await SaveFrom(same64[i], $"v6-{i}"));
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
        Assert.Equal(HttpStatusCode.OK, await SaveFrom("2001:db8:1:3::1", "v6-next"));
        Assert.Equal(HttpStatusCode.OK, await SaveFrom("::ffff:192.0.2.7", "v4-mapped"));
    }

    // A recorded game can create a player too, so it asks the same limit.
    [Fact]
    public async Task A_recorded_game_for_a_new_player_is_held_to_the_new_player_limit()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        await using var service = await TestService.StartAsync(tune: o => o with { Limits = new AbuseLimits { NewIdsPerHour = 1 } });
        await service.SaveAsync("first", 0, 1, 0, 1);

        using var answer = await ReplaySaveTests.PostAsync(service, "가나다", file);

        Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
        Assert.NotNull(answer.Headers.RetryAfter);
        Assert.Equal("", await service.ListAsync("가나다"));
    }

    // Verifying a recording costs a verifier up to its budget, so recordings have a limit of their
    // own, far below the writes': a game posts one as it exits.
    [Fact]
    public async Task Recorded_games_beyond_their_burst_get_429_and_saves_go_on()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        await using var service = await TestService.StartAsync();

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var answer = await ReplaySaveTests.PostAsync(service, "가나다", file);
            answers.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.InRange(answer.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
        await service.SaveAsync("가나다", 0, 5, 0, 5);
    }
}
