using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// A score service on 127.0.0.1 that answers every request with one board holding the given
/// players, ranked in order: what the board panel draws, without games to prove first.
/// </summary>
internal sealed class StandInBoard : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] answer;

    public StandInBoard(IReadOnlyList<string> players)
    {
        var entries = players.Select((p, i) => new { rank = i + 1, player = p, score = 100 - i, seconds = 10.0, recording = $"/game_vorlix/recordings/{i + 1}" });
        var body = JsonSerializer.SerializeToUtf8Bytes(new { entries, total = players.Count, rank = (int?)null });
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        answer = [.. head, .. body];
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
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
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[8192];
                        var read = 0;
                        // Up to the end of the request's head; the game sends no body with a board query.
                        while (read < buffer.Length && !Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            var n = await stream.ReadAsync(buffer.AsMemory(read), stop.Token);
                            if (n == 0)
                            {
                                return;
                            }
                            read += n;
                        }
                        await stream.WriteAsync(answer, stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                        // The game gave up on the request: nothing to answer.
                    }
                }
            });
        }
    }
}
