using System.Net.Http.Headers;

namespace Vorlix.Tests.Boards;

/// <summary>
/// Players' games of the real scene, played headless through input as a person plays (Enter, a
/// tap whenever the flyer falls below the next gap), and sent to a real score service, which
/// proves each one before it enters the boards. Shared by the headless and the window tests.
/// </summary>
internal static class PlayedGames
{
    /// <summary>
    /// A one-player game under <paramref name="name"/>, left by Escape after <paramref name="seconds"/> of play:
    /// the daily game of <paramref name="daily"/> (started by D), or an ordinary one (started by Enter).
    /// </summary>
    public static byte[] Record(int seed, string name, double seconds, DateOnly? daily = null)
        => GapPlay.Play(seed, name, _ => false, seconds + 5, daily, playSeconds: seconds).File;

    /// <summary>Sends the games in order under their players' names; each must be proven and kept.</summary>
    public static async Task SendAsync(string address, IEnumerable<(string Name, byte[] File)> games)
    {
        using var http = new HttpClient();
        foreach (var (name, file) in games)
        {
            using var body = new ByteArrayContent(file);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await http.PostAsync(address + ScoreQueries.Replay(name), body);
            Assert.True(answer.IsSuccessStatusCode, $"{name}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        }
    }
}
