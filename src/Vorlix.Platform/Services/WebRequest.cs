namespace Vorlix.Platform;

/// <summary>
/// One HTTP request (a GET, or a POST of a recorded game) in flight. It completes on a worker thread; the main thread only reads
/// <see cref="IsDone"/> and then the text, so a timed routine can wait for it.
/// </summary>
public sealed class WebRequest
{
    private volatile bool isDone;

    internal WebRequest(string url) => Url = url;

    /// <summary>A request that failed before it could be sent: done, with no text.</summary>
    public static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url);
        request.Complete(0, "", error);
        return request;
    }

    public string Url { get; }

    public bool IsDone => isDone;

    /// <summary>The answer body as text: what arrived, even for a failed request; empty when nothing did.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>The answer's <see cref="RefusalHeader"/>: the code a refusal gives for programs; null when it gives none.</summary>
    public string? RefusalCode { get; private set; }

    /// <summary>The header the score service names its refusals' codes in.</summary>
    public const string RefusalHeader = "X-Vorlix-Refusal";

    /// <summary>The answer body as it arrived, for answers that are not text (a recorded game); empty when nothing did.</summary>
    public byte[] Bytes { get; private set; } = [];

    internal void Complete(int status, string text, string? error, byte[]? bytes = null, string? refusalCode = null)
    {
        StatusCode = status;
        RefusalCode = refusalCode;
        Text = text;
        Error = error;
        Bytes = bytes ?? [];
        isDone = true;
    }
}

/// <summary>Sends GET and POST requests without blocking the caller.</summary>
public interface IWebClient
{
    WebRequest Get(string url);

    /// <summary>Sends <paramref name="body"/> (application/octet-stream); a client that cannot fails the request at once.</summary>
    WebRequest Post(string url, byte[] body) => WebRequest.Failed(url, "this client cannot post");
}
