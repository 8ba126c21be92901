/*
 * Plays headless games against a real score server and checks what one player's game shows about
 * another's. xUnit builds a new instance of the class for each test, so each gets its own
 * temporary folder, database and server. Scores travel only through the service: one game ends and
 * is disposed, then a second game under another name looks them up.
 */
using System.Numerics;
using Vorlix.Platform;
using Vorlix.ScoreService;

namespace Vorlix.Tests;

/// <summary>The game against the real score service on 127.0.0.1.</summary>
public sealed class ServiceEndToEndTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-e2e-").FullName;
    private ScoreServer server = null!;

    public async Task InitializeAsync() =>
        server = await ScoreServer.StartAsync(new ScoreServerOptions { DatabasePath = Path.Combine(folder, "scores.db") });

    public async Task DisposeAsync()
    {
        // The server stops first, since an open database file can block the folder's deletion.
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_partner_sees_the_best_and_last_score_of_the_player_who_left()
    {
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        using (var first = new Game(options: Service.At(address)))
        {
            first.Gm.inputName.Text = "가나다";
            first.StartGame();
            first.Gm.iScore = 1520;
            // At this height the game ends; the start panel's return shows that the next one can
            // start.
            first.P0.Position = new Vector3(-2f, 40f, 0f);
            first.Host.RunUntil(() => first.Gm.pnlStart.ActiveSelf, 2);

            first.StartGame();
            // Lower than the first score, so best (1520) and last (340) can be told apart.
            first.Gm.iScore = 340;
            first.Host.Input.KeyDown(Key.Escape);
            var pressed = first.Host.Now;
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10));
            // Measured in game time, while the 10 above is real seconds.
            Assert.InRange(first.Host.Now - pressed, 0.3, 3.05);
        }

        using var second = new Game(options: Service.At(address));
        second.Gm.inputName.Text = "라마바";
        second.Gm.SearchSccoreList();
        Assert.True(second.Await(() => second.Gm.txtTO_USER_NAME.Text == "가나다", 10));
        Assert.Equal("BestScore: 1520", second.Gm.txtTO_USER_TOP_SCORE.Text);
        Assert.Equal("Score: 340", second.Gm.txttxtTO_USER_SCORE.Text);
        Assert.Equal("N", second.Gm.txtLOGIN_YN.Text);
    }

    [Fact]
    public async Task The_embedded_service_starts_in_the_background_and_answers()
    {
        await using var link = ScoreServiceLink.Embedded(folder);
        {
            using var game = new Game(options: new GameSceneOptions { ScoreService = link.BaseAddress });
            game.Gm.inputName.Text = "라마바";
            game.Step();
            // Pending alone could be 0 before the address is known, so both are checked.
            Assert.True(game.Await(() => link.BaseAddress.IsCompleted && game.Host.Web.Pending == 0, 10));
            Assert.StartsWith("http://127.0.0.1:", await link.BaseAddress);
            // Frames went on while the service was starting, and the partner has no record yet.
            Assert.Equal("-", game.Gm.txtTO_USER_NAME.Text);
        }
    }
}
