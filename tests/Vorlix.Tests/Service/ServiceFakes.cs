/*
 * Replaces the network for tests of the score client: Service.Game builds a game whose requests
 * end in a RecordingHandler, and Row writes list rows in the format the client reads. The handler
 * completes each request at once.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Vorlix.Tests;

/// <summary>An HTTP handler that answers every request with a chosen body and keeps the URLs it saw.</summary>
public sealed class RecordingHandler(Func<string, string>? answer = null) : HttpMessageHandler
{
    public ConcurrentQueue<string> Urls { get; } = new();

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // AbsoluteUri keeps the percent escapes, so tests can compare encoded names.
        var url = request.RequestUri!.AbsoluteUri;
        Urls.Enqueue(url);
        // Without an answer function a list request gets an empty body, which means no rows.
        var body = url.Contains("jumsu_list", StringComparison.Ordinal) ? answer?.Invoke(url) ?? "" : "OK";
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8) });
    }
}

public static class Service
{
    public const string Address = "http://scores.test";

    public static GameSceneOptions At(string address) => new() { ScoreService = Task.FromResult(address) };

    /// <summary>A game whose list requests get <paramref name="listAnswer"/>.</summary>
    public static (Game Game, RecordingHandler Handler) Game(Func<string, string>? listAnswer = null, Vorlix.Platform.ISettingsStore? settings = null)
    {
        var handler = new RecordingHandler(listAnswer);
        return (new Game(settings, options: At(Address), http: handler), handler);
    }

    /// <summary>
    /// Builds the ten fields a valid row needs; an empty name repeats the user, so Row("x", "7",
    /// "3") starts with x|0|7|0|3|1|x|N.
    /// </summary>
    public static string Row(string user, string top = "0", string score = "0", string login = "N", string name = "") =>
        string.Join('|', user, "0", top, "0", score, "1", name.Length == 0 ? user : name, login, "2026-12-23 07:00:00", "2026-12-20 10:00:00");
}
