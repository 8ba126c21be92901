using System.Net;
using System.Text;

namespace Vorlix.ScoreService.Tests;

/// <summary>What reaches the metrics page is bounded, and requests the web server refuses on its own are counted too.</summary>
public class ServerRejectionTests
{
    // Each refused before any of the service's code runs; the header timeout shortened for the test.
    [Theory]
    [InlineData("414", "a request line past Kestrel's limit")]
    [InlineData("431", "headers past Kestrel's limit")]
    [InlineData("408", "headers sent too slowly")]
    public async Task A_request_the_web_server_refuses_is_counted_by_its_status(string status, string what)
    {
        await using var service = await TestService.StartAsync(tune: o => o with { RequestHeadersTimeout = TimeSpan.FromSeconds(1) });
        var request = status switch
        {
            "414" => $"GET /game_vorlix/jumsu_list.php?USER_ID={new string('a', 10_000)} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n",
            "431" => $"GET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Big: {new string('a', 40_000)}\r\n\r\n",
            // The request line and then nothing: the server gives up waiting for the headers.
            _ => "GET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\n",
        };

        var answer = await RawHttp.SendAsync(service.Server.BaseAddress, request);

        Assert.True(answer.StartsWith($"HTTP/1.1 {status} ", StringComparison.Ordinal), $"{what}: '{answer}'");
        Assert.Contains($"vorlix_server_rejected_requests_total{{code=\"{status}\"}} 1", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    // Made-up methods would each make a series; all are "other".
    [Fact]
    public async Task Made_up_methods_are_counted_as_other()
    {
        await using var service = await TestService.StartAsync();
        for (var i = 0; i < 50; i++)
        {
            using var request = new HttpRequestMessage(new HttpMethod($"M{i}X"), "game_vorlix/jumsu_list.php?USER_ID=a");
            using var response = await service.Http.SendAsync(request);
            Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        }

        var page = await service.Http.GetStringAsync("metrics");

        Assert.Contains("method=\"other\"", page, StringComparison.Ordinal);
        Assert.DoesNotContain("M7X", page, StringComparison.Ordinal);
        Assert.InRange(Encoding.UTF8.GetByteCount(page), 1, 64 * 1024);
    }

    // Past the cap a new connection is closed at once; an idle one is closed after the keep-alive.
    [Fact]
    public async Task Connections_past_the_cap_are_closed_and_idle_ones_time_out()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { MaxConnections = 2, KeepAliveTimeout = TimeSpan.FromSeconds(1) });
        var address = service.Server.BaseAddress;
        using var first = new System.Net.Sockets.TcpClient();
        using var second = new System.Net.Sockets.TcpClient();
        await first.ConnectAsync(address.Host, address.Port);
        await second.ConnectAsync(address.Host, address.Port);
        var request = Encoding.ASCII.GetBytes("GET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        await first.GetStream().WriteAsync(request);
        var buffer = new byte[4096];
        Assert.StartsWith("HTTP/1.1 200 ", Encoding.ASCII.GetString(buffer, 0, await first.GetStream().ReadAsync(buffer)), StringComparison.Ordinal);

        var third = await RawHttp.SendAsync(address, "GET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

        Assert.Equal("", third);
        // The first, answered and now idle, is closed by the server: its read ends.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Assert.Equal(0, await first.GetStream().ReadAsync(buffer, patience.Token));
    }
}
