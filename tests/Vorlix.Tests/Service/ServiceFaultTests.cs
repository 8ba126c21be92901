/*
 * Plays one round and quits while the score service fails in a chosen way. BrokenServer listens on
 * a loopback port, reads the start of each request and then stalls, resets, sends an error page or
 * streams without end; for Down it only reserves an address and closes it. Accepting and answering
 * run on background tasks, and disposing the server cancels them and closes the connections it
 * held open.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>A broken score service never holds the game: frames go on, scores stay on the device, the exit still leaves.</summary>
public class ServiceFaultTests
{
    public enum Fault
    {
        Down,
        NeverAnswers,
        ServerErrorPage,
        ResetsConnection,
        EndlessBody,
    }

    [Theory]
    [InlineData(Fault.Down)]
    [InlineData(Fault.NeverAnswers)]
    [InlineData(Fault.ServerErrorPage)]
    [InlineData(Fault.ResetsConnection)]
    [InlineData(Fault.EndlessBody)]
    public void The_game_plays_on_and_quits_within_3_seconds(Fault fault)
    {
        using var server = new BrokenServer(fault);
        var settings = new MemorySettings();
        using var game = new Game(settings, options: Service.At(server.Address));
        using var inGame = game.Enter();
        // The condition is never true, so this simply lets half a second pass in which the fault
        // can strike.
        game.Await(() => false, 0.5);
        Assert.Equal("-", game.Gm.txtTO_USER_NAME.Text);

        game.StartGame();
        game.Gm.iScore = 12;
        // This position ends the round, and the score of 12 must reach the settings without help
        // from the service.
        game.P0.Position = new Vector3(-2f, 40f, 0f);
        Assert.True(game.Await(() => game.Gm.pnlStart.ActiveSelf, 10));
        Assert.Equal(12, settings.GetInt("iTopScore"));

        game.Host.Input.KeyDown(Key.Escape);
        var pressed = game.Host.Now;
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10));
        // The upper bound is the exit's 3 s cap plus a small margin for frame steps.
        Assert.InRange(game.Host.Now - pressed, 0.3, 3.05);
        Assert.Equal("-", game.Gm.txtTO_USER_NAME.Text);
    }

    /// <summary>A TCP server on 127.0.0.1 that misbehaves in one chosen way.</summary>
    private sealed class BrokenServer : IDisposable
    {
        private readonly TcpListener? listener;
        private readonly CancellationTokenSource stop = new();
        private readonly List<TcpClient> held = [];

        public BrokenServer(Fault fault)
        {
            // Port 0 lets the system pick a free port. For Down the listener is stopped again, so
            // the address is well formed but nobody listens there.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            Address = $"http://127.0.0.1:{port}";
            if (fault == Fault.Down)
            {
                probe.Stop();
                return;
            }
            listener = probe;
            _ = Task.Run(() => Serve(fault));
        }

        public string Address { get; }

        public void Dispose()
        {
            // Cancelling first ends the pending accept, reads and writes, before the listener and
            // the held clients are closed.
            stop.Cancel();
            listener?.Stop();
            lock (held)
            {
                held.ForEach(c => c.Dispose());
            }
        }

        private async Task Serve(Fault fault)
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
                    // Cancellation and a stopped listener both surface as exceptions, which are
                    // the normal way out of this loop.
                    return;
                }
                // Each connection gets its own task, so one that stalls or streams forever does
                // not keep others from being accepted.
                _ = Task.Run(() => Answer(client, fault));
            }
        }

        private async Task Answer(TcpClient client, Fault fault)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                // The request's content does not matter; waiting for it makes the fault strike
                // after the client has sent something.
                _ = await stream.ReadAsync(buffer, stop.Token);
                switch (fault)
                {
                    case Fault.NeverAnswers:
                        // Connections are answered on several tasks while Dispose may walk the
                        // list, hence the lock. Returning without disposing keeps the connection
                        // open and silent.
                        lock (held)
                        {
                            held.Add(client);
                        }
                        return;
                    case Fault.ResetsConnection:
                        // Lingering with a timeout of zero makes Close send a TCP reset instead of
                        // an orderly end.
                        client.Client.LingerState = new LingerOption(true, 0);
                        client.Close();
                        return;
                    case Fault.ServerErrorPage:
                        // Kept to ASCII, so its length in characters is also the byte count sent
                        // as Content-Length.
                        var page = "<html><body><h1>500 Internal Server Error</h1></body></html>";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(
                            $"HTTP/1.1 500 Internal Server Error\r\nContent-Type: text/html\r\nContent-Length: {page.Length}\r\nConnection: close\r\n\r\n{page}"), stop.Token);
                        break;
                    case Fault.EndlessBody:
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), stop.Token);
                        // Each chunk ends one two-field row. As the header gives no length, the
                        // body lasts until the connection closes.
                        var junk = Encoding.ASCII.GetBytes(new string('x', 8192) + "|^");
                        while (!stop.IsCancellationRequested)
                        {
                            await stream.WriteAsync(junk, stop.Token);
                        }
                        break;
                }
                client.Dispose();
            }
            catch (Exception)
            {
                client.Dispose();
            }
        }
    }
}
