/*
 * Checks two labels, found by object name: txtLastGame, which sums up the last game, and txtKeys,
 * which lists the usable keys. The first is followed through two games in one scene, because it
 * must wait for the start panel and then give way to the next result. The second is read without
 * starting a game, for several mixes of scene options and player count. xUnit builds a new
 * instance for each case, so each has its own temporary folder, removed by Dispose.
 */
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>After a game's end the start panel says how it went and which keys do what.</summary>
public sealed class StartPanelNotesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-notes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// First throws when no object has the name, so a renamed label fails the test instead of being
    /// skipped; labels that are not shown are found too.
    /// </summary>
    private static Label Named(Game game, string name) => game.Scene.Objects.First(o => o.Name == name).GetComponent<Label>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_games_score_and_time_show_once_its_end_has_been_shown(bool dual)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        var last = Named(game, "txtLastGame");
        Assert.False(last.IsShown);
        game.StartGame(dual);
        // 12.5 lies midway between whole seconds, so a frame more or less still reads as 12.
        PlayfieldDrive.RunHovering(game, 12.5);
        // Score operations do nothing in two-player games, so only the one-player case adds
        // points.
        if (!dual)
        {
            game.Gm.AddScore(1234);
        }
        PlayfieldDrive.LosePlayer0(game);
        // The end sequence runs as it always has: the panel and the line come with the teardown.
        game.Run(0.5);
        Assert.False(game.Gm.pnlStart.ActiveSelf || last.IsShown);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 1.0));
        game.Step();

        Assert.True(last.IsShown);
        // Player 0 loses, hence wins of 0 : 1. The one-player text uses the current iScore, so
        // points earned in flight do not upset it.
        var expected = dual ? "Last game  Wins 0 : 1   Time : 12" : $"Last game  Score : {Util.GetCommaText(game.Gm.iScore)}   Time : 12";
        Assert.Equal(expected, last.Text);
        // The HUD clock is back at 0 while the line still says 12, so the line must keep its own
        // copy of the time.
        Assert.Equal("0", game.Gm.txtTime.Text);

        // The next game's end replaces it.
        game.StartGame(dual);
        Assert.True(last.Owner.ActiveSelf);
        PlayfieldDrive.RunHovering(game, 3.2);
        PlayfieldDrive.LosePlayer0(game);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2.0));
        game.Step();
        Assert.EndsWith("Time : 3", last.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// R needs a way to watch best games; G needs kept replays and a single player, so the third
    /// row loses it although replays are kept.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> KeyLines => new()
    {
        // the scene can show best games, keeps them, two players
        { false, false, false, "Enter play   P pause   M sound   F11 full screen" },
        { true, true, false, "Enter play   R best game   G ghost   P pause   M sound   F11 full screen" },
        { true, true, true, "Enter play   R best game   P pause   M sound   F11 full screen" },
        { false, true, false, "Enter play   G ghost   P pause   M sound   F11 full screen" },
    };

    [Theory]
    [MemberData(nameof(KeyLines))]
    public void The_key_line_names_the_keys_that_apply(bool canWatch, bool keeps, bool dual, string line)
    {
        // Only the presence of WatchBest matters here, so an empty action is enough.
        var options = new GameSceneOptions
        {
            WatchBest = canWatch ? _ => { } : null,
            Replays = keeps ? new ReplayShelf(folder, new MemoryLog()) : null,
        };
        using var game = new Game(options: options);
        using var inGame = game.Enter();
        if (dual)
        {
            // Switches the toggle without starting a game, so the line is read on the open start
            // panel; the step below lets it catch up.
            game.Host.Click(game.Gm.Toggle_DualPlay);
        }
        game.Step();

        var keys = Named(game, "txtKeys");
        Assert.True(keys.IsShown);
        Assert.Equal(line, keys.Text);
    }
}
