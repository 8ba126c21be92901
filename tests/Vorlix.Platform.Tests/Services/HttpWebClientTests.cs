/*
 * Runs the real HTTP client against a loopback server that offers good, broken, endless and silent
 * answers. Each test starts a request, lets Finish wait until it is done, and then reads its
 * status, text and error. Failures are reported through the request's Error, not thrown at the
 * caller. No scene or host is stepped here, so requests have to complete without frames.
 */
using System.Net;
using System.Net.Sockets;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Services;

public sealed class HttpWebClientTests : IDisposable
{
    private readonly LoopbackServer server = new();
    // Generous for the answers that do come, so a cold, loaded machine cannot miss them.
    private readonly HttpWebClient client = new(deadline: TimeSpan.FromSeconds(8), maxAnswerBytes: LoopbackServer.ExactLength);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    private static WebRequest Finish(WebRequest request)
    {
        // Every request must complete by itself; this bound only keeps a broken client from hanging the run.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), $"{request.Url} never completed");
        return request;
    }

    [Fact]
    public void A_body_arrives_as_text()
    {
        var request = Finish(client.Get(server.Url("/hello")));

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("12|Mina|가나다", request.Text);
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public void A_server_error_page_still_yields_its_text_and_an_error()
    {
        var request = Finish(client.Get(server.Url("/broken")));

        Assert.Equal(500, request.StatusCode);
        Assert.NotNull(request.Error);
        Assert.Contains("Oops", request.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_connection_completes_with_no_text_and_an_error()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var request = Finish(client.Get($"http://127.0.0.1:{port}/hello"));

        Assert.Equal("", request.Text);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void An_endless_body_is_cut_at_the_cap_and_counts_as_failed()
    {
        var request = Finish(client.Get(server.Url("/endless")));

        Assert.NotNull(request.Error);
        // The part received before the cut stays readable next to the error. Comparing a character
        // count with a cap in bytes works because this body has one character per byte.
        Assert.Equal(LoopbackServer.ExactLength, request.Text.Length);
    }

    [Fact]
    public void A_body_exactly_at_the_cap_is_whole_and_not_failed()
    {
        var request = Finish(client.Get(server.Url("/exact")));

        // Together with the endless case this pins the boundary: reaching the cap is allowed, and
        // only going past it is an error.
        Assert.Null(request.Error);
        Assert.Equal(LoopbackServer.ExactLength, request.Text.Length);
    }

    [Fact]
    public void A_server_that_never_answers_completes_after_the_deadline()
    {
        // Uses its own client, as the shared one would take 8 s to give up.
        using var impatient = new HttpWebClient(deadline: TimeSpan.FromMilliseconds(300));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var request = Finish(impatient.Get(server.Url("/silent")));

        // The 10 ms below the deadline leaves room for timer granularity. The check shows that the
        // wait really ran out and that the request did not fail at once for another reason.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(290), $"completed after {watch.Elapsed}");
        Assert.NotNull(request.Error);
        Assert.Equal("", request.Text);
    }
}
