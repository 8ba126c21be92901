/*
 * Runs a loopback listener that misbehaves in the way its kind says. The constructor binds a free
 * port, publishes it as Address and starts Serve in the background, which accepts connections,
 * counts them and hands each one to its own Answer task. Answer plays the fault for that one
 * connection. The accept loop and Dispose share the held clients under a lock, and the stop token
 * ends the waits in both loops.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorlix.Desktop.Tests.Boards;

/// <summary>
/// A TCP server on 127.0.0.1 in front of the boards: one that listens and never answers, one that
/// answers a page that is no board, one that passes every connection to a real service only after
/// a delay, or a port nothing listens on.
/// </summary>
internal sealed class FaultyServer : IDisposable
{
    public enum Kind
    {
        NothingListens,
        NeverAnswers,
        NotABoard,
        Slow,
    }

    /// <summary>
    /// Null for NothingListens, so Dispose has to allow for its absence.
    /// </summary>
    private readonly TcpListener? listener;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keeps accepted clients reachable and open until Dispose; accessed under its own lock,
    /// because Serve adds from a background task.
    /// </summary>
    private readonly List<TcpClient> held = [];
    private readonly Kind kind;
    private readonly string? upstream;
    private readonly TimeSpan delay;

    public FaultyServer(Kind kind, string? upstream = null, TimeSpan delay = default)
    {
        this.kind = kind;
        this.upstream = upstream;
        this.delay = delay;
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide;
        // the real number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
        if (kind == Kind.NothingListens)
        {
            // The port was just free and is now closed again, so a connection to Address is
            // refused.
            probe.Stop();
            return;
        }
        listener = probe;
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    /// <summary>Connections taken so far.</summary>
    public int Connections => Volatile.Read(ref connections);

    private int connections;

    public void Dispose()
    {
        // Cancelling first makes the pending accept, reads and delays throw, which ends their
        // tasks; then the listener and the held connections close.
        stop.Cancel();
        listener?.Stop();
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
                client = await listener!.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Counted on accept, before any answer, so a connection still waiting in Slow is
            // included.
            Interlocked.Increment(ref connections);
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
            switch (kind)
            {
                case Kind.NeverAnswers:
                    // Returns without closing the client: it stays in held, so the caller sees an
                    // open connection with no reply rather than a disconnect.
                    _ = await stream.ReadAsync(new byte[4096], stop.Token);
                    return;
                case Kind.NotABoard:
                    _ = await stream.ReadAsync(new byte[4096], stop.Token);
                    var page = "<html><body>Welcome to the hotel network</body></html>";
                    // The page is pure ASCII, so its character count equals the byte count
                    // Content-Length needs.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {page.Length}\r\nConnection: close\r\n\r\n{page}"), stop.Token);
                    client.Dispose();
                    return;
                case Kind.Slow:
                    // The delay passes before the upstream is even contacted, so each new
                    // connection pays it once.
                    await Task.Delay(delay, stop.Token);
                    var uri = new Uri(upstream!);
                    using (var up = new TcpClient())
                    {
                        await up.ConnectAsync(uri.Host, uri.Port, stop.Token);
                        var upStream = up.GetStream();
                        // Bytes are copied both ways at the same time; when either side finishes,
                        // both connections are closed.
                        await Task.WhenAny(stream.CopyToAsync(upStream, stop.Token), upStream.CopyToAsync(stream, stop.Token));
                    }
                    client.Dispose();
                    return;
            }
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }
}
