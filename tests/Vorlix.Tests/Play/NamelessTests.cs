using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>A player with no name has no row at the score service: nothing is saved, reported or sent for them.</summary>
public sealed class NamelessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-nameless-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string, bool> Cases => new()
    {
        // stored name, name in the field at the exit, exit key (else the exit button)
        { "", "", true },
        { "", "", false },
        { "가나다", "", true },
        { "", "가나다", true },
        { "가나다", "가나다", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_named_player_is_saved_reported_and_sent(string stored, string atExit, bool exitKey)
    {
        var settings = new MemorySettings();
        settings.SetString("USER_ID", stored);
        var shelf = new ReplayShelf(folder, new MemoryLog());
        var handler = new RecordingHandler();
        using var game = new Game(settings, seed: 5, options: new GameSceneOptions { Replays = shelf, ScoreService = Task.FromResult(Service.Address) }, http: handler);
        // A best game to send: the bot plays as the player, and the game ends by itself.
        var bot = game.Scene.CreateObject("DemoBot").AddComponent<DemoBot>();
        Assert.True(game.Host.RunUntil(() => game.Gm.iScore >= 1, 40));
        bot.Owner.SetActive(false);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 10));
        await shelf.Flush();
        game.Settle();
        var atStart = handler.Urls.ToArray();

        game.Gm.inputName.Text = atExit;
        if (exitKey)
        {
            game.Host.Input.KeyDown(Key.Escape);
        }
        else
        {
            using var entered = game.Enter();
            game.Gm.btnExitYes();
        }
        // At a player's pace: the exit's 3 s limit is real time, and the best game is read off the frame.
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
        game.Settle();
        // The sent note is written off the frame: on disk before the folder goes, as before the game's process ends.
        await shelf.Flush();
        var atEnd = handler.Urls.Skip(atStart.Length).ToArray();

        Assert.DoesNotContain(handler.Urls, u => u.Contains("USER_ID=&", StringComparison.Ordinal) || u.EndsWith("USER_ID=", StringComparison.Ordinal));
        Assert.Equal(stored.Length > 0, atStart.Any(u => u.Contains("login_yn.php", StringComparison.Ordinal)));
        var named = atExit.Length > 0;
        Assert.Equal(named, atEnd.Any(u => u.Contains("login_yn.php", StringComparison.Ordinal)));
        Assert.Equal(named && exitKey, atEnd.Any(u => u.Contains("jumsu_save.php", StringComparison.Ordinal)));
        Assert.Equal(named && exitKey, atEnd.Any(u => u.Contains("replay_save.php", StringComparison.Ordinal)));
        // The partner's record is still looked up: that request names the partner, never the player.
        Assert.Contains(atStart, u => u.Contains("jumsu_list.php?USER_ID=", StringComparison.Ordinal));
    }
}
