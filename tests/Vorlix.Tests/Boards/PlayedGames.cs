using System.Net.Http.Headers;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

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
    {
        using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions { Today = daily is { } day ? () => day : null }));
        host.Step();
        using var inHost = host.Enter();
        var gm = GameManager.instance!;
        var recorder = GameRecorder.instance!;
        gm.inputName.Text = name;
        host.TapKey(daily is null ? Key.Return : Key.D);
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
