/*
 * Answers loopback HTTP requests with a fixed behaviour for each path, from a proper reply to one
 * that never comes. `LoopbackListener` accepts the connections and calls `ServeAsync` with a token
 * that ends each after five seconds or on disposal; the well-formed replies go through
 * `AnswerAsync`.
 */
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

    private readonly LoopbackListener listener;

    public LoopbackServer() => listener = new LoopbackListener(ServeAsync);

    /// <summary>
    /// The address has no trailing slash, so the path must begin with one.
    /// </summary>
    public string Url(string path) => listener.Address + path;

    public void Dispose() => listener.Dispose();

    private static async Task ServeAsync(NetworkStream stream, CancellationToken token)
    {
        var requestLine = (await LoopbackListener.ReadHeadAsync(stream, token)).Split("\r\n")[0].Split(' ');
        // `GET /hello HTTP/1.1` gives `/hello`. An empty request gives an empty path, which
        // matches no case, so the connection closes without an answer.
        var path = requestLine.Length > 1 ? requestLine[1] : "";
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
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), token);
                var chunk = Encoding.ASCII.GetBytes(new string('y', 8192));
                // Without a `Content-Length` the client cannot know the size ahead. The loop stops
                // at 64 MiB, 8192 chunks of 8192 bytes, unless the token or a closed connection
                // ends it sooner.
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

    private static async Task AnswerAsync(NetworkStream stream, string status, string type, byte[] body, CancellationToken token)
    {
        // The length counts encoded bytes, not characters: the body of `/hello` has 11 characters
        // but 17 bytes.
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }
}
