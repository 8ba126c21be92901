using System.Net;
using System.Text;

namespace Vorlix.Platform;

/// <summary>
/// GET requests over one shared HttpClient, bounded so a bad network cannot hold the game:
/// a connect timeout, a deadline per request and a cap on the answer's size (a longer answer
/// counts as failed and yields its text up to the cap).
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);
    public const int DefaultMaxAnswerBytes = 1 << 20;

    /// <summary>Built on the first request: a game that sends none before its first frame should not wait for it.</summary>
    private readonly Lazy<HttpClient> http;
    private readonly HttpMessageHandler? givenHandler;
    private readonly TimeSpan deadline;
    private readonly int maxAnswerBytes;
    private int pending;

    public HttpWebClient(HttpMessageHandler? handler = null, TimeSpan? deadline = null, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        givenHandler = handler;
        http = new(() => new HttpClient(
            handler ?? new SocketsHttpHandler
            {
                ConnectTimeout = DefaultConnectTimeout,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                AutomaticDecompression = DecompressionMethods.None,
            },
            disposeHandler: true)
        { Timeout = Timeout.InfiniteTimeSpan });
        this.deadline = deadline ?? DefaultDeadline;
        this.maxAnswerBytes = maxAnswerBytes;
    }

    /// <summary>Requests sent and not yet complete.</summary>
    public int Pending => Volatile.Read(ref pending);

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        Interlocked.Increment(ref pending);
        _ = RunAsync(request, null);
        return request;
    }

    public WebRequest Post(string url, byte[] body)
    {
        var request = new WebRequest(url);
        Interlocked.Increment(ref pending);
        _ = RunAsync(request, body);
        return request;
    }

    public void Dispose()
    {
        if (http.IsValueCreated)
        {
            http.Value.Dispose();
        }
        else
        {
            givenHandler?.Dispose();
        }
    }

    private async Task RunAsync(WebRequest request, byte[]? upload)
    {
        using var cts = new CancellationTokenSource(deadline);
        var status = 0;
        var body = new MemoryStream();
        string? error = null;
        string? refusal = null;
        try
        {
            using var message = new HttpRequestMessage(upload is null ? HttpMethod.Get : HttpMethod.Post, request.Url);
            if (upload is not null)
            {
                message.Content = new ByteArrayContent(upload);
                message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            }
            using var response = await http.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            refusal = response.Headers.TryGetValues(WebRequest.RefusalHeader, out var codes) ? codes.FirstOrDefault() : null;
            if (!response.IsSuccessStatusCode)
            {
                error = $"HTTP {status}";
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[16 * 1024];
            while (true)
            {
                // One byte past the cap tells a longer answer from one that fills it exactly.
                var room = maxAnswerBytes + 1 - (int)body.Length;
                var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, room)), cts.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                body.Write(buffer, 0, read);
                if (body.Length > maxAnswerBytes)
                {
                    body.SetLength(maxAnswerBytes);
                    error = $"answer longer than {maxAnswerBytes} bytes";
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            error = $"no complete answer within {deadline.TotalSeconds:0.#} s";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must complete so that nothing waits for ever.
            error = e.Message;
        }
        request.Complete(status, Decode(body), error, body.ToArray(), refusal);
        Interlocked.Decrement(ref pending);
    }

    private static string Decode(MemoryStream body)
    {
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        // A cut at the cap can split a character; drop the broken tail rather than show U+FFFD.
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[^1] == '\uFFFD' ? text[..^1] : text;
    }
}
