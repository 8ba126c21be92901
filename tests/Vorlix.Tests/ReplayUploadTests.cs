using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The exit sends the best game to the service, which proves it; a send that fails waits for the next exit.</summary>
public sealed class ReplayUploadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-upload-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_best_game_the_exit_could_not_send_is_sent_and_proven_at_the_next_exit()
    {
        var replays = Path.Combine(folder, "replays");
        int score;
        // No service answers: the exit still quits in time, and the game stays unsent.
        using (var first = new Game(seed: 5, options: new GameSceneOptions { ScoreService = Task.FromResult("http://127.0.0.1:1"), Replays = new ReplayShelf(replays, new MemoryLog()) }))
        {
            // The bot plays as the player would: a demo scene's games would send nothing.
            first.Scene.CreateObject("DemoBot").AddComponent<DemoBot>();
            Assert.True(first.Host.RunUntil(() => first.Gm.iScore >= 2, 30));
            score = first.Gm.iScore;
            first.Host.Input.KeyDown(Key.Escape);
            var pressed = first.Host.Now;
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10));
            Assert.InRange(first.Host.Now - pressed, 0.3, 3.05);
            await GameRecorder.instance!.Shelf!.Flush();
        }
        Assert.True(File.Exists(Path.Combine(replays, GameModes.BestFileName(GameMode.OnePlayerPortrait))));
        Assert.False(File.Exists(Path.Combine(replays, "sent-best.txt")));

        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--verified-only");
        using (var second = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(server.Address), Replays = new ReplayShelf(replays, new MemoryLog()) }))
        {
            second.Gm.inputName.Text = "가나다";
            second.Host.Input.KeyDown(Key.Escape);
            // The service proves the game in real time (its first proof loads the game): so must the exit's cap run.
            Assert.True(second.Await(() => second.Host.Application.QuitRequested, 10, atPlayersPace: true));
        }
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(replays, "sent-best.txt")), 5000), "the proven game is noted as sent");
        using var http = new HttpClient();
        var row = await http.GetStringAsync(server.Address + ScoreQueries.List("가나다"));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Split('|')[2]);
    }
}
