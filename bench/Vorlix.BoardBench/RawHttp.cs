using System.Net.Sockets;
using System.Text;

namespace Vorlix.ScoreService.Boards.Bench;

/// <summary>
/// The leanest client that keeps a connection: a GET written and its answer read on the caller's
/// own thread with blocking calls, so a measured request pays no thread hop of the client's (as
/// wrk's does not), only the service's. Reads Content-Length answers, which are all the service gives.
/// </summary>
internal sealed class RawHttp(Uri address) : IDisposable
{
    private readonly byte[] _buffer = new byte[64 * 1024];
    private Socket? _socket;

    public void Get(string pathAndQuery)
    {
        var socket = _socket ??= Connect();
        socket.Send(Encoding.ASCII.GetBytes($"GET /{pathAndQuery} HTTP/1.1\r\nHost: {address.Authority}\r\n\r\n"));
        var have = 0;
        int headerEnd;
        while ((headerEnd = _buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8)) < 0)
        {
            have += Receive(socket, have);
        }
        var head = Encoding.ASCII.GetString(_buffer, 0, headerEnd);
        if (!head.StartsWith("HTTP/1.1 200", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the service answered {head.Split('\r')[0]}");
        }
        var lengthAt = head.IndexOf("Content-Length: ", StringComparison.OrdinalIgnoreCase) + "Content-Length: ".Length;
        var length = int.Parse(head.AsSpan(lengthAt, head.IndexOf('\r', lengthAt) - lengthAt), System.Globalization.CultureInfo.InvariantCulture);
        for (var total = headerEnd + 4 + length; have < total;)
        {
            have += Receive(socket, have);
        }
    }

    public void Dispose() => _socket?.Dispose();

    private int Receive(Socket socket, int have)
    {
        var read = socket.Receive(_buffer.AsSpan(have));
        return read > 0 ? read : throw new InvalidOperationException("the service closed the connection");
    }

    private Socket Connect()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(address.Host, address.Port);
        return socket;
    }
}
