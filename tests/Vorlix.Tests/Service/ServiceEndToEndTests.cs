/*
 * Starts a separate service process on a new database for each test and lets two games talk to it
 * in turn. The first plays two rounds and leaves with Escape; the second, under the other player's
 * name, looks the first one up and must read what was stored.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The game against the real score service on 127.0.0.1.</summary>
public sealed class ServiceEndToEndTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-e2e-").FullName;
    private readonly ServiceProcess server;

    public ServiceEndToEndTests() => server = ServiceProcess.Start(Path.Combine(folder, "scores.db"));

    public void Dispose()
    {
        // The service has the database open in this folder, so it must be gone before the folder
        // is deleted.
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_partner_sees_the_best_and_last_score_of_the_player_who_left()
    {
        var address = server.Address;
        using (var first = new Game(options: Service.At(address)))
        {
            using var inFirst = first.Enter();
            first.Gm.inputName.Text = "가나다";
            first.StartGame();
            first.Gm.iScore = 1520;
            // Moving the player far up ends the round, which makes 1520 the best score; the lower
            // 340 of the next round then tells best and last apart.
            first.P0.Position = new Vector3(-2f, 40f, 0f);
            first.Host.RunUntil(() => first.Gm.pnlStart.ActiveSelf, 2);

            first.StartGame();
            first.Gm.iScore = 340;
            first.Host.Input.KeyDown(Key.Escape);
            var pressed = first.Host.Now;
            // At a player's pace: the exit's 3 s cap is game time, and a loaded machine's service may answer slower than frames are stepped.
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10, atPlayersPace: true));
            Assert.InRange(first.Host.Now - pressed, 0.3, 3.05);
        }

        using var second = new Game(options: Service.At(address));
        using var inSecond = second.Enter();
        second.Gm.inputName.Text = "라마바";
        second.Gm.SearchSccoreList();
        Assert.True(second.Await(() => second.Gm.txtTO_USER_NAME.Text == "가나다", 10));
        Assert.Equal("BestScore: 1520", second.Gm.txtTO_USER_TOP_SCORE.Text);
        Assert.Equal("Score: 340", second.Gm.txttxtTO_USER_SCORE.Text);
        Assert.Equal("N", second.Gm.txtLOGIN_YN.Text);
    }
}
