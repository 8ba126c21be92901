using System.Text;
using System.Text.Json;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// A score service on 127.0.0.1 that answers every request with one board holding the given
/// players, ranked in order: what the board panel draws, without games to prove first.
/// </summary>
internal sealed class StandInBoard : IDisposable
{
    private readonly LoopbackListener listener;
    private readonly byte[] answer;

    public StandInBoard(IReadOnlyList<string> players)
    {
        var entries = players.Select((p, i) => new { rank = i + 1, player = p, score = 100 - i, seconds = 10.0, recording = $"/game_vorlix/recordings/{i + 1}" });
        var body = JsonSerializer.SerializeToUtf8Bytes(new { entries, total = players.Count, rank = (int?)null });
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        answer = [.. head, .. body];
        // The game sends no body with a board query: its head is the whole request.
        listener = new LoopbackListener(async (stream, token) =>
        {
            await LoopbackListener.ReadHeadAsync(stream, token);
            await stream.WriteAsync(answer, token);
        });
    }

    public string Address => listener.Address;

    public void Dispose() => listener.Dispose();
}
