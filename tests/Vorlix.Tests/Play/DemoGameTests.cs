using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The demo bot's games are nobody's: the player's best, best recordings, the player's presence and the score service are left alone.</summary>
public sealed class DemoGameTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("game end")]
    [InlineData("exit key")]
    public async Task A_demo_game_leaves_the_players_best_alone_and_sends_nothing(string how)
    {
        var settings = new MemorySettings();
        settings.SetInt("iTopScore", 1);
        settings.SetString("USER_ID", "가나다");
        var shelf = new ReplayShelf(folder, new MemoryLog());
        var handler = new RecordingHandler();
        using var game = new Game(settings, seed: 5, options: new GameSceneOptions { Demo = true, Replays = shelf, ScoreService = Task.FromResult(Service.Address) }, http: handler);

        Assert.True(game.Host.RunUntil(() => game.Gm.iScore >= 2, 40), "the bot should pass two gaps");
        if (how == "game end")
        {
            game.Scene.Objects.First(o => o.Name == "DemoBot").SetActive(false);
            Assert.True(game.Host.RunUntil(() => !GameRecorder.instance!.IsRecording, 10));
            Assert.True(game.Gm.iScore >= 2);
        }
        game.Host.Input.KeyDown(Key.Escape);
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10));
        await shelf.Flush();
        game.Settle();

        Assert.Equal(1, settings.GetInt("iTopScore"));
        Assert.Equal("BestScore: 1", game.Gm.scoreBest.Text);
        Assert.False(game.Gm.Scene.Objects.First(o => o.Name == "txtNewBest").ActiveSelf);
        Assert.Empty(Directory.GetFiles(folder, "best-*"));
        Assert.Single(Directory.GetFiles(folder, "game-*.vrx"));
        Assert.Null(shelf.Ghost(landscape: false));
        // The partner's record is only read: no presence (a partner would see the stored player in), no save, no recording.
        Assert.NotEmpty(handler.Urls);
        Assert.All(handler.Urls, u => Assert.Contains("/jumsu_list.php?", u, StringComparison.Ordinal));
    }
}
