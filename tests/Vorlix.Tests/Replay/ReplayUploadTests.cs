using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The exit sends the best game to the service, which proves it; a send that fails waits for the next exit.</summary>
public sealed class ReplayUploadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-upload-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The demo bot's rule for a tap, pressed from outside: true once asked, so it fits a RunUntil condition.
    internal static bool TapBelowTheGap(Game game)
    {
        if (game.Gm.player0 is { ActiveSelf: true } player && Player0.instance is { } p0
            && player.Position.Y < (DemoBot.NextGapCentre(player.Position.X) ?? 1.0f) && p0.rb.Velocity.Y < 0f)
        {
            var tap = new System.Numerics.Vector2(game.Host.Scene.Ui.CanvasSize.X / 2f, game.Host.Scene.Ui.CanvasSize.Y * 0.55f);
            game.Host.PointerDown(tap);
            game.Host.PointerUp(tap);
        }
        return true;
    }

    [Fact]
    public async Task A_best_game_the_exit_could_not_send_is_sent_and_proven_at_the_next_exit()
    {
        var replays = Path.Combine(folder, "replays");
        int score;
        // No service answers: the exit still quits in time, and the game stays unsent.
        using (var first = new Game(seed: 5, options: new GameSceneOptions { ScoreService = Task.FromResult("http://127.0.0.1:1"), Replays = new ReplayShelf(replays, new MemoryLog()) }))
        {
            // Played through input under the name it is sent for, as a person does (the demo bot's games are never sent).
            first.Gm.inputName.Text = "가나다";
            first.Host.TapKey(Key.Return);
            Assert.True(first.Host.RunUntil(() => TapBelowTheGap(first) && first.Gm.iScore >= 2, 30));
            score = first.Gm.iScore;
            first.Host.Input.KeyDown(Key.Escape);
            var pressed = first.Host.Now;
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10));
            Assert.InRange(first.Host.Now - pressed, 0.3, 3.05);
            await first.Recorder.Shelf!.Flush();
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

    /// <summary>
    /// A service that could not judge the game (here one given no verification time, answering
    /// 503 not-judged as a busy one does) refuses nothing: the game is not noted as sent, and the
    /// next exit sends it again to a service that proves it.
    /// </summary>
    [Fact]
    public async Task A_best_game_the_service_could_not_judge_is_sent_again_at_the_next_exit()
    {
        var replays = Path.Combine(folder, "replays");
        var sent = Path.Combine(replays, "sent-best.txt");
        var database = Path.Combine(folder, "scores.db");
        using var http = new HttpClient();
        int score;
        using (var busy = ServiceProcess.Start(database, "--verified-only", "--verification-budget-scale", "0"))
        {
            using var first = new Game(seed: 5, options: new GameSceneOptions { ScoreService = Task.FromResult(busy.Address), Replays = new ReplayShelf(replays, new MemoryLog()) });
            first.Gm.inputName.Text = "바쁨";
            first.Host.TapKey(Key.Return);
            Assert.True(first.Host.RunUntil(() => TapBelowTheGap(first) && first.Gm.iScore >= 2, 30));
            score = first.Gm.iScore;
            first.Host.Input.KeyDown(Key.Escape);
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10, atPlayersPace: true));
            Assert.True(first.Await(() => first.Host.Web.Pending == 0, 10), "the upload was still in flight");
            await first.Recorder.Shelf!.Flush();
            Assert.False(File.Exists(sent), "a game the service did not judge was noted as sent");
            Assert.Single(first.Host.Log.Lines, l => l.Contains("could not judge the game now", StringComparison.Ordinal));
            Assert.NotEqual(score.ToString(System.Globalization.CultureInfo.InvariantCulture),
                (await http.GetStringAsync(busy.Address + ScoreQueries.List("바쁨"))).Split('|').ElementAtOrDefault(2));
        }

        using var server = ServiceProcess.Start(database, "--verified-only");
        using (var second = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(server.Address), Replays = new ReplayShelf(replays, new MemoryLog()) }))
        {
            second.Gm.inputName.Text = "바쁨";
            second.Host.Input.KeyDown(Key.Escape);
            Assert.True(second.Await(() => second.Host.Application.QuitRequested, 10, atPlayersPace: true));
        }
        Assert.True(SpinWait.SpinUntil(() => File.Exists(sent), 5000), "the proven game is noted as sent");
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), (await http.GetStringAsync(server.Address + ScoreQueries.List("바쁨"))).Split('|')[2]);
    }

    /// <summary>
    /// A best game of rules the service does not play (here a newer game's, as if the service had
    /// not been updated yet) is refused without a judgement: it is not noted as sent, it goes again
    /// at every exit, and once the service plays its rules it is proven.
    /// </summary>
    [Fact]
    public async Task A_best_game_refused_for_its_rules_is_sent_again_at_the_next_exit()
    {
        var replays = Path.Combine(folder, "replays");
        var best = Path.Combine(replays, GameModes.BestFileName(GameMode.OnePlayerPortrait));
        var sent = Path.Combine(replays, "sent-best.txt");
        int score;
        using (var first = new Game(seed: 5, options: new GameSceneOptions { ScoreService = Task.FromResult("http://127.0.0.1:1"), Replays = new ReplayShelf(replays, new MemoryLog()) }))
        {
            first.Gm.inputName.Text = "rules";
            first.Host.TapKey(Key.Return);
            Assert.True(first.Host.RunUntil(() => TapBelowTheGap(first) && first.Gm.iScore >= 2, 30));
            score = first.Gm.iScore;
            first.Host.Input.KeyDown(Key.Escape);
            Assert.True(first.Await(() => first.Host.Application.QuitRequested, 10));
            await first.Recorder.Shelf!.Flush();
        }
        var played = await File.ReadAllBytesAsync(best);
        var content = ReplayContainer.Unpack(played, Recording.FormatVersion, GameRules.Version);
        // The game is this week's best as well: both copies are of the newer rules.
        var week = Path.Combine(replays, $"best-week-{GameWeek.Of(DateTimeOffset.UtcNow)}.vrx");
        var newer = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "2.0.0+newer", content);
        await File.WriteAllBytesAsync(best, newer);
        await File.WriteAllBytesAsync(week, newer);

        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"), "--verified-only");
        using var http = new HttpClient();
        for (var exit = 1; exit <= 3; exit++)
        {
            if (exit == 3)
            {
                // The service now plays the game's rules.
                await File.WriteAllBytesAsync(best, played);
                await File.WriteAllBytesAsync(week, played);
            }
            using var game = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(server.Address), Replays = new ReplayShelf(replays, new MemoryLog()) });
            game.Gm.inputName.Text = "rules";
            game.Host.Input.KeyDown(Key.Escape);
            Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
            Assert.True(game.Await(() => game.Host.Web.Pending == 0, 10), "the upload was still in flight");
            var refusal = game.Host.Log.Lines.Where(l => l.Contains("plays other rules", StringComparison.Ordinal)).ToList();
            var row = await http.GetStringAsync(server.Address + ScoreQueries.List("rules"));
            if (exit < 3)
            {
                var line = Assert.Single(refusal);
                Assert.Contains($"rules version {GameRules.Version + 1} (build 2.0.0+newer)", line, StringComparison.Ordinal);
                Assert.Contains($"plays rules version {GameRules.Version}", line, StringComparison.Ordinal);
                // Had the first exit noted it, the second would not have sent it: its refusal is the check.
                Assert.False(File.Exists(sent), $"exit {exit}: a refusal for the rules was noted as a judgement");
                Assert.NotEqual(score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Split('|').ElementAtOrDefault(2));
            }
            else
            {
                Assert.Empty(refusal);
                Assert.True(SpinWait.SpinUntil(() => File.Exists(sent), 5000), "the proven game is noted as sent");
                Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Split('|')[2]);
            }
        }
    }

    /// <summary>
    /// Which answers judge a sent game (it is not sent again) and which leave it for the next exit:
    /// an older service's answers, which give no code, read by their status and words.
    /// </summary>
    [Theory]
    [InlineData(200, "7", true)]
    [InlineData(422, "the recording does not verify: the state differs", true)]
    [InlineData(400, "not a readable recording: the recording is damaged or cut short: its content ends early", true)]
    [InlineData(400, "not a readable recording: recorded under rules version 3 (build 2.0.0+abc), this game plays rules version 2", false)]
    [InlineData(400, "not a readable recording: recorded by build 1.0.0-3d2d4585, this is build 1.0.0-0e5857a0", false)]
    [InlineData(429, "too many requests", false)]
    [InlineData(503, "every verifier is busy", false)]
    [InlineData(0, "", false)]
    public void Only_an_answer_about_the_game_itself_judges_it(int status, string answer, bool judged) =>
        Assert.Equal(judged, RecordingRefusal.Judged(status, null, answer));

    /// <summary>
    /// A service that gives codes is read by them, never by its words: every code it can send,
    /// with the words made to mislead (a not-judged 503 worded as a refusal, a refusal worded as
    /// other rules).
    /// </summary>
    [Theory]
    [InlineData(400, RecordingRefusal.BadInput, true)]
    [InlineData(400, RecordingRefusal.TooLarge, true)]
    [InlineData(400, RecordingRefusal.Unreadable, true)]
    [InlineData(400, RecordingRefusal.OtherRules, false)]
    [InlineData(422, RecordingRefusal.Differs, true)]
    [InlineData(422, RecordingRefusal.GhostDiffers, true)]
    [InlineData(422, RecordingRefusal.Demo, true)]
    [InlineData(422, RecordingRefusal.TwoPlayers, true)]
    [InlineData(422, RecordingRefusal.WrongPlayer, true)]
    [InlineData(422, RecordingRefusal.CountedForAnother, true)]
    [InlineData(400, RecordingRefusal.LookAlike, true)]
    [InlineData(429, RecordingRefusal.TooMany, false)]
    [InlineData(503, RecordingRefusal.NotJudged, false)]
    [InlineData(503, RecordingRefusal.Unavailable, false)]
    [InlineData(404, RecordingRefusal.NotFound, false)]
    [InlineData(400, RecordingRefusal.WrongHost, false)]
    [InlineData(405, RecordingRefusal.WrongMethod, false)]
    [InlineData(422, "a-code-of-a-later-service", false)]
    public void A_coded_answer_is_read_by_its_code(int status, string code, bool judged)
    {
        const string misleading = "the recording does not verify: recorded under rules version 9";
        Assert.Equal(judged, RecordingRefusal.Judged(status, code, misleading));
        Assert.Equal(code == RecordingRefusal.OtherRules, RecordingRefusal.ForOtherRules(status, code, misleading));
    }
}
