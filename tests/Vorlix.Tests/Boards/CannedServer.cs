/*
 * Accepts loopback connections in a background loop and answers one request on each, using the
 * function the test supplies. Serve hands each client to its own Answer task, so a request left
 * without a reply does not hold up the others. Dispose stops the loop and closes the connections
 * still held open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorlix.Tests.Boards;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers each path with what a test gives it (null: never
/// answers), so a board can name runs a real service would never keep: forged, cut, or elsewhere.
/// </summary>
public sealed class CannedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, so
    /// Address is built after it.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, (int Status, byte[] Body)?> answer;
    /// <summary>
    /// Filled by Serve and emptied of open sockets by Dispose on another thread, so both take the
    /// lock.
    /// </summary>
    private readonly List<TcpClient> held = [];

    public CannedServer(Func<string, (int Status, byte[] Body)?> answer)
    {
        this.answer = answer;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    public static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            held.ForEach(c => c.Dispose());
        }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener makes the pending accept throw, which ends
                // the loop.
                return;
            }
            lock (held)
            {
                held.Add(client);
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // The request head may arrive in several reads, so it is gathered until the blank line
            // that ends it.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                {
                    return;
                }
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // "GET /a?b=1 HTTP/1.1" splits at its spaces into the method, then "/a?b=1", so the
            // function sees the query too.
            var path = head.ToString().Split(' ')[1];
            if (answer(path) is not { } reply)
            {
                // Returning without closing leaves the caller waiting until its own deadline or
                // until Dispose.
                return;
            }
            // The type follows the first byte: a body starting with a brace goes out as JSON,
            // anything else, even an empty one, as raw bytes.
            var type = reply.Body.Length > 0 && reply.Body[0] == '{' ? "application/json" : "application/octet-stream";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {reply.Status} X\r\nContent-Type: {type}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }
}
