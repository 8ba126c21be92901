using System.Net.Sockets;
using System.Text;

namespace Vorlix.ScoreService.Tests;

/// <summary>Bytes on a socket, for requests no HTTP client would send: no Host, huge lines, headers sent too slowly.</summary>
internal static class RawHttp
{
    /// <summary>Sends <paramref name="request"/> as it is and reads until the server closes or has answered once.</summary>
    public static async Task<string> SendAsync(Uri server, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
        }
        catch (IOException)
        {
            // Refused while still sending: its answer may be there to read.
        }
        var answer = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        try
        {
            while ((read = await stream.ReadAsync(buffer)) > 0)
            {
                answer.Write(buffer, 0, read);
                if (Answered(answer))
                {
                    break;
                }
            }
        }
        catch (IOException)
        {
            // A server that closes while we still send (a refused huge request) resets the connection.
        }
        return Encoding.UTF8.GetString(answer.ToArray());
    }

    // Headers and a body of the length they give.
    private static bool Answered(MemoryStream answer)
    {
        var text = Encoding.UTF8.GetString(answer.ToArray());
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0)
        {
            return false;
        }
        var length = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (text[..end].Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
        {
            return text.EndsWith("0\r\n\r\n", StringComparison.Ordinal);
        }
        // Without a length the answer ends when the server closes.
        return length is not null && Encoding.UTF8.GetByteCount(text[(end + 4)..]) >= int.Parse(length[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
