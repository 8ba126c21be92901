/*
 * Serves raw HTTP responses over TCP so that a client can be tested against good, failing,
 * oversized and absent answers. The constructor starts listening and launches the accept loop,
 * which hands each connection to its own ServeAsync task. That task reads the request path, picks
 * an answer and closes the client. One cancellation source links the loop and the connections, so
 * Dispose ends them together.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorlix.Platform.Tests.Kit;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 whose answers misbehave on purpose, chosen by path.
/// Every connection ends within a few seconds, and the server stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const int ExactLength = 64 * 1024;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side. Url reads the
    /// chosen port back, which works because the constructor has already called Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a connection stuck on /silent doesn't keep the next one waiting.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        // Linked to the server's own source, so a connection stops at Dispose or after five
        // seconds, whichever comes first.
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        bounded.CancelAfter(TimeSpan.FromSeconds(5));
        var token = bounded.Token;
        try
        {
            var stream = client.GetStream();
            var path = await ReadPathAsync(stream, token);
            // A path without a case gets no bytes at all: the method ends and the client is
            // closed.
            switch (path)
            {
                case "/hello":
                    await AnswerAsync(stream, "200 OK", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("12|Mina|가나다"), token);
                    break;
                case "/broken":
                    await AnswerAsync(stream, "500 Internal Server Error", "text/html", Encoding.UTF8.GetBytes("<html><body>Oops</body></html>"), token);
                    break;
                case "/exact":
                    await AnswerAsync(stream, "200 OK", "text/plain", Encoding.ASCII.GetBytes(new string('x', ExactLength)), token);
                    break;
                case "/endless":
                    // Sends no Content-Length, so the client can't learn the size up front and has
                    // to read until the connection closes.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), token);
                    var chunk = Encoding.ASCII.GetBytes(new string('y', 8192));
                    // 64 << 20 is 67,108,864 bytes, sent as 8,192 chunks of 8,192 bytes unless the
                    // client hangs up or the token fires first.
                    for (var sent = 0; sent < 64 << 20; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, token);
                    }
                    break;
                case "/silent":
                    await Task.Delay(Timeout.Infinite, token);
                    break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    private static async Task<string> ReadPathAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[4096];
        var head = new StringBuilder();
        // The blank line that ends the headers may be split across two reads, so the whole text so
        // far is searched each time.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, token);
            if (read == 0)
            {
                break;
            }
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // "GET /hello HTTP/1.1" splits into three parts and gives "/hello". A connection closed
        // before sending anything gives an empty path.
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    private static async Task AnswerAsync(NetworkStream stream, string status, string type, byte[] body, CancellationToken token)
    {
        // The length counts encoded bytes, not characters: the /hello body has 11 characters but
        // is 17 bytes long, since each Hangul syllable takes three bytes in UTF-8.
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }
}
