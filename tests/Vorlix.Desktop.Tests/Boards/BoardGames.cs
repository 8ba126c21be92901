using System.Net.Http.Headers;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Desktop.Tests.Boards;

/// <summary>Players' games of the real scene, played headless through input in the test process, and sent to a score service that proves them onto its boards.</summary>
internal static class BoardGames
{
    /// <summary>
    /// The players, in the order their games are sent; the last scores nothing, so it stands last.
    /// Three: what the service takes from one address at once (its recording burst).
    /// </summary>
    public static readonly string[] Players = ["가나다", "amber", "kestrel"];

    private static readonly Lazy<byte[][]> Played = new(() =>
        [.. Players.Select((name, i) => Record(seed: 30 + i, name, seconds: i == Players.Length - 1 ? 0.5 : 10))]);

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

    public static async Task SeedAsync(string address)
    {
        using var http = new HttpClient();
        for (var i = 0; i < Players.Length; i++)
        {
            using var body = new ByteArrayContent(Played.Value[i]);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await http.PostAsync(address + ScoreQueries.Replay(Players[i]), body);
            Assert.True(answer.IsSuccessStatusCode, $"{Players[i]}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        }
    }
}
