using System.Net.Http.Headers;
using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>Racing a board entry: its ghost, named, in the next one-player game, whose own recording is the player's alone and verifies.</summary>
public sealed class BoardRaceTests(BoardServiceFixture service) : IClassFixture<BoardServiceFixture>
{
    [Fact]
    public async Task The_next_game_races_the_chosen_entrys_ghost_and_records_a_game_of_its_own_that_verifies()
    {
        var replays = Directory.CreateTempSubdirectory("vorlix-race-").FullName;
        try
        {
            using var game = new Game(seed: 9, options: new GameSceneOptions { ScoreService = Task.FromResult(service.Address), Replays = new ReplayShelf(replays, new MemoryLog()) });
            game.Gm.inputName.Text = BoardGames.Own;
            game.Host.TapKey(Key.B);
            var panel = BoardPanel.Of(game.Scene)!;
            Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
            // The first place: Down from the player's own (the last) wraps to the top.
            game.Host.TapKey(Key.Down);
            var raced = panel.Shown[panel.Chosen];
            Assert.Equal(1, raced.Rank);
            game.Host.TapKey(Key.Space);
            Assert.True(game.Await(() => panel.ghost.race is not null, 10, atPlayersPace: true));
            Assert.Equal($"Next one-player game races {raced.Player}  {Util.GetCommaText(raced.Score)}", panel.view.Status.Text);
            game.Host.TapKey(Key.Escape);

            // Played through input, as a person plays.
            game.Host.TapKey(Key.Return);
            Assert.True(game.Host.RunUntil(() => game.Recorder.IsRecording && game.Gm.sw.IsRunning, 5));
            game.Run(0.5);
            var ghost = panel.ghost;
            Assert.Equal(raced.Player, ghost.Racing?.Player);
            Assert.True(ghost.flyer.ActiveSelf);
            var label = game.Scene.Ui.Widgets.OfType<Label>().Single(l => l.Owner.Name == "txtGhostName");
            Assert.True(label.IsShown);
            Assert.Equal($"{raced.Player}  {Util.GetCommaText(raced.Score)}", label.Text);
            // Drawn where the entry's flyer was at this moment of its game.
            using (var http = new HttpClient())
            {
                var file = await http.GetByteArrayAsync(service.Address + raced.Recording);
                var expected = Recording.ReadSummary(file).Ghost.At(game.Gm.sw.ElapsedSeconds)!.Value;
                Assert.Equal(expected.X, ghost.flyer.Position.X, 3);
                Assert.Equal(expected.Y, ghost.flyer.Position.Y, 3);
            }
            Assert.Null(ghost.race);

            // Left alone, the flyer falls and the columns push it out of view: the game ends by itself.
            Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Recorder.IsRecording, 60));
            game.Step();
            Assert.False(label.IsShown);
            var own = game.Recorder.LastFile!;
            var verdict = ReplayVerifier.Verify(own);
            Assert.True(verdict.Matches, verdict.Problem);
            Assert.Equal(BoardGames.Own, verdict.PlayerName);
            Assert.Equal(BoardGames.Own, Recording.Decode(own).State.PlayerName);

            // Raced once: the game after it races the player's own best again.
            game.Host.TapKey(Key.Return);
            Assert.True(game.Host.RunUntil(() => game.Recorder.IsRecording && game.Gm.sw.IsRunning, 5));
            game.Run(0.2);
            Assert.Null(ghost.Racing);

            // The service proves it too, for the player who played it.
            using var client = new HttpClient();
            using var body = new ByteArrayContent(own);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await client.PostAsync(service.Address + ScoreQueries.Replay(BoardGames.Own), body);
            Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(replays, recursive: true);
        }
    }
}
