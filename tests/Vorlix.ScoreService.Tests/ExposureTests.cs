using System.Net;
using System.Net.Sockets;

namespace Vorlix.ScoreService.Tests;

/// <summary>Where the service listens and which Host names it answers.</summary>
public class ExposureTests
{
    // Each of these would put the service on the network without anyone saying so.
    [Theory]
    [InlineData("--urls", "http://0.0.0.0:0")]
    [InlineData("--urls", "http://[::]:0")]
    [InlineData("--urls", "http://192.0.2.1:5080")]
    [InlineData("--urls", "http://scores.example.com:5080")]
    public async Task Binding_beyond_loopback_without_public_exits_2_saying_why(params string[] args)
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var process = HostProcess.Start([.. args, "--db", database.Target]);
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("needs --public", error, StringComparison.Ordinal);
        Assert.False(File.Exists(database.Target));
    }

    // The same rule in process, where the library (the game's embedded server) meets it first:
    // refused before the database is opened or a port is taken.
    [Theory]
    [InlineData("http://0.0.0.0:0", false, "needs --public")]
    [InlineData("http://[::]:0", false, "needs --public")]
    [InlineData("http://192.0.2.1:5080", false, "needs --public")]
    [InlineData("http://192.0.2.1", false, "needs --public")]
    [InlineData("http://scores.example.com:5080", false, "needs --public")]
    [InlineData("http://0.0.0.0:0", true, "--allowed-hosts")]
    [InlineData("http://*:5080", true, "--allowed-hosts")]
    [InlineData("http://+:5080", true, "--allowed-hosts")]
    [InlineData("http://[::]:5080", true, "--allowed-hosts")]
    [InlineData("http://[::ffff:127.0.0.1]:0", false, "127.0.0.1 written as IPv6")]
    [InlineData("http://[::ffff:7f00:1]:0", false, "127.0.0.1 written as IPv6")]
    [InlineData("http://[::ffff:127.0.0.1]:0", true, "127.0.0.1 written as IPv6")]
    [InlineData("http://localhost.:0", false, "needs --public")]
    public async Task An_exposed_address_is_refused_before_anything_is_opened(string url, bool isPublic, string said)
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        var options = new ScoreServerOptions { DatabasePath = database.Target, Url = url, Public = isPublic };

        var refused = await Assert.ThrowsAsync<ExposureException>(() => ScoreServer.StartAsync(options));

        Assert.Contains(said, refused.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(database.Target));
    }

    // Loopback in any spelling needs no --public.
    [Theory]
    [InlineData("localhost")]
    [InlineData("LocalHost")]
    [InlineData("[::1]")]
    [InlineData("127.0.0.2")]
    [InlineData("127.1")]
    [InlineData("2130706433")]
    [InlineData("[0:0:0:0:0:0:0:1]")]
    public async Task Loopback_addresses_serve_without_public(string host)
    {
        await using var service = await TestService.StartAsync(tune: o => o with { Url = $"http://{host}:{FreePort()}" });

        Assert.Equal("", await service.ListAsync("nobody"));
    }

    // A public server answers to the name it was given, not to loopback names a rebinding page would use.
    [Fact]
    public async Task A_public_server_answers_only_the_name_in_its_address_by_default()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { Public = true });

        Assert.Equal(HttpStatusCode.OK, await StatusWithHostAsync(service.Http, "127.0.0.1"));
        Assert.Equal(HttpStatusCode.BadRequest, await StatusWithHostAsync(service.Http, "localhost"));
    }

    [Fact]
    public async Task An_address_from_the_environment_is_held_to_the_same_rule()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var process = HostProcess.Start(["--db", database.Target], environment: new() { ["ASPNETCORE_URLS"] = "http://0.0.0.0:0" });
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("http://0.0.0.0:0 is not a loopback address", error, StringComparison.Ordinal);
    }

    // Odd spellings from the command line end with the reason and exit 2, never a crash.
    [Theory]
    [InlineData("http://[::ffff:127.0.0.1]:0", "written as IPv6")]
    [InlineData("http://[::ffff:7f00:1]:0", "written as IPv6")]
    [InlineData("http://localhost.:0", "needs --public")]
    public async Task An_odd_loopback_spelling_on_the_command_line_is_refused_with_exit_2(string url, string said)
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var process = HostProcess.Start(["--db", database.Target, "--urls", url]);
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(said, error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);
    }

    // Every refusal is the service's text: the Host check's (no Host at all, or an empty one, is
    // refused too), and what no endpoint serves.
    [Theory]
    [InlineData("GET /game_vorlix/jumsu_list.php?USER_ID=a HTTP/1.1\r\nHost: evil.example\r\n\r\n", "does not answer")]
    [InlineData("GET /game_vorlix/jumsu_list.php?USER_ID=a HTTP/1.1\r\nHost:\r\n\r\n", "names no Host")]
    [InlineData("GET /game_vorlix/jumsu_list.php?USER_ID=a HTTP/1.0\r\n\r\n", "names no Host")]
    [InlineData("GET /no/such/page HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", "there is no such page")]
    [InlineData("DELETE /game_vorlix/jumsu_list.php?USER_ID=a HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", "not served for that method")]
    public async Task A_refusal_is_answered_in_plain_text(string request, string said)
    {
        await using var service = await TestService.StartAsync();

        var answer = await RawHttp.SendAsync(service.Server.BaseAddress, request);

        Assert.Matches("^HTTP/1.1 40[045] ", answer);
        Assert.Contains("Content-Type: text/plain; charset=utf-8", answer, StringComparison.Ordinal);
        Assert.Contains(said, answer, StringComparison.Ordinal);
        Assert.DoesNotContain("<", answer, StringComparison.Ordinal);
        if (answer.StartsWith("HTTP/1.1 400 ", StringComparison.Ordinal))
        {
            Assert.Contains("vorlix_rejected_requests_total{rule=\"host\"} 1", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Any_host_is_answered_when_asked_for_and_the_start_warns_of_it()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var process = HostProcess.StartServing(database.Target, out var address, "--allowed-hosts", "*");
        var output = string.Join('\n', HostProcess.StartLines!);
        try
        {
            var answer = await RawHttp.SendAsync(address, "GET /healthz HTTP/1.1\r\nHost: any.example\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 200 ", answer, StringComparison.Ordinal);
        }
        finally
        {
            process.Kill();
            output += await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
        }
        Assert.Contains("--allowed-hosts '*' answers any Host header", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_public_wildcard_address_needs_the_host_names_it_answers()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        var options = new ScoreServerOptions { DatabasePath = database.Target, Url = "http://0.0.0.0:0", Public = true };

        var refused = await Assert.ThrowsAsync<ExposureException>(() => ScoreServer.StartAsync(options));
        Assert.Contains("--allowed-hosts", refused.Message, StringComparison.Ordinal);

        await using var server = await ScoreServer.StartAsync(options with { AllowedHosts = ["scores.example.com"] });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.BaseAddress.Port}/") };
        Assert.Equal(HttpStatusCode.BadRequest, await StatusWithHostAsync(http, "127.0.0.1"));
        Assert.Equal(HttpStatusCode.OK, await StatusWithHostAsync(http, "scores.example.com"));
    }

    // A page in a browser that rebinds its own name to 127.0.0.1 still sends its own name.
    [Theory]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("[::1]", HttpStatusCode.OK)]
    [InlineData("evil.example", HttpStatusCode.BadRequest)]
    [InlineData("127.0.0.1.evil.example", HttpStatusCode.BadRequest)]
    public async Task The_embedded_server_answers_only_loopback_host_names(string host, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal(expected, await StatusWithHostAsync(service.Http, host));
    }

    [Fact]
    public async Task The_server_listens_on_loopback_by_default_and_where_it_is_asked()
    {
        await using (var byDefault = await TestService.StartAsync())
        {
            Assert.Equal("127.0.0.1", byDefault.Server.BaseAddress.Host);
            Assert.NotEqual(0, byDefault.Server.BaseAddress.Port);
        }

        var port = FreePort();
        await using (var asked = await TestService.StartAsync(tune: o => o with { Url = $"http://127.0.0.1:{port}" }))
        {
            Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), asked.Server.BaseAddress);
            Assert.Equal("", await asked.ListAsync("nobody"));
        }

        // Disposed, it let go of the port: a new server can take it at once.
        await using var again = await TestService.StartAsync(tune: o => o with { Url = $"http://127.0.0.1:{port}" });
        Assert.Equal(port, again.Server.BaseAddress.Port);
    }

    private static async Task<HttpStatusCode> StatusWithHostAsync(HttpClient http, string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, GameUrls.List("nobody"));
        request.Headers.Host = host;
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
