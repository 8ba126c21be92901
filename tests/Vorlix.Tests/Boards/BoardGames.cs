using System.Net.Http.Headers;
using System.Text.Json;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests.Boards;

/// <summary>
/// Players' games of the real scene, played headless through input as a person plays (Enter, a
/// tap whenever the flyer falls below the next gap) and sent to a real score service, which
/// proves each one before it enters the boards.
/// </summary>
internal static class BoardGames
{
    public const string Own = "kestrel";

    /// <summary>Eleven players whose games go on the boards before <see cref="Own"/>'s, which scores nothing: the last place, twelfth.</summary>
    public static readonly string[] Others = ["amber", "basil", "cedar", "가나다", "ember", "fjord", "grove", "heath", "iris", "juniper", "lupin"];

    private static readonly Lazy<List<(string Name, byte[] File)>> Played = new(() =>
        [.. Others.Select((name, i) => (name, Record(seed: 20 + i, name, seconds: 9 + (i % 4)))).Append((Own, Record(seed: 40, Own, seconds: 0.5)))]);

    /// <summary>A one-player game under <paramref name="name"/>, left by Escape after <paramref name="seconds"/> of play.</summary>
    public static byte[] Record(int seed, string name, double seconds)
    {
        using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions()));
        host.Step();
        var gm = GameManager.instance!;
        var recorder = GameRecorder.instance!;
        gm.inputName.Text = name;
        host.TapKey(Key.Return);
        host.RunUntil(() => recorder.IsRecording, 5);
        var tap = new System.Numerics.Vector2(host.Scene.Ui.CanvasSize.X / 2f, host.Scene.Ui.CanvasSize.Y * 0.55f);
        var end = host.Now + seconds;
        host.RunUntil(() =>
        {
            if (gm.player0 is { ActiveSelf: true } player && Player0.instance is { } p0
                && player.Position.Y < (DemoBot.NextGapCentre(player.Position.X) ?? 1.0f) && p0.rb.Velocity.Y < 0f)
            {
                host.PointerDown(tap);
                host.PointerUp(tap);
            }
            return !recorder.IsRecording || host.Now > end;
        }, seconds + 5);
        host.Input.KeyDown(Key.Escape);
        host.Step();
        return recorder.LastFile!;
    }

    /// <summary>A service over a fresh database in <paramref name="folder"/>, its limits off so a test may send many games from one address.</summary>
    public static ServiceProcess Service(string folder) =>
        ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--writes-per-second", "0");

    /// <summary>Sends the twelve players' games, in order; each must be proven and kept.</summary>
    public static async Task SeedAsync(string address)
    {
        using var http = new HttpClient();
        foreach (var (name, file) in Played.Value)
        {
            using var body = new ByteArrayContent(file);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await http.PostAsync(address + ScoreQueries.Replay(name), body);
            Assert.True(answer.IsSuccessStatusCode, $"{name}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        }
    }

    /// <summary>(rank, player, score) of a board answer read straight from the service.</summary>
    public static async Task<List<(long Rank, string Player, int Score)>> RowsAsync(string address, string pathAndQuery)
    {
        using var http = new HttpClient();
        using var doc = JsonDocument.Parse(await http.GetStringAsync(address + pathAndQuery));
        return [.. doc.RootElement.GetProperty("entries").EnumerateArray().Select(e =>
            (e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString()!, e.GetProperty("score").GetInt32()))];
    }
}
