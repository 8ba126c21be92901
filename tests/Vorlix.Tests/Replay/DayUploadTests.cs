/*
 * Two tests play real games into a temporary replay folder and check which of them the exit
 * uploads. Play leaves games on disk through a ReplayShelf, and Exit then opens a fresh Game on
 * the same folder, quits it and counts the posts to the replay path. The folder and the settable
 * clock are shared by all the shelves of a test, so a moved clock changes the day for each shelf
 * used afterwards. Play must come before Exit, since Exit scores nothing itself.
 */
using System.Text.Json;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The exit sends the day's best daily game beside the all-time best, to a real score service, once, and only while its day's board takes it.</summary>
public sealed class DayUploadTests : IDisposable
{
    private const string ReplayPath = "/game_vorlix/replay_save.php";

    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-day-").FullName;
    private readonly WeekUploadTests.SetClock clock = new(DateTimeOffset.UtcNow);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Replays => Path.Combine(folder, "replays");

    private GameSceneOptions Options(string service) => new() { ScoreService = Task.FromResult(service), Replays = new ReplayShelf(Replays, new MemoryLog(), clock) };

    /// <summary>
    /// Return starts an ordinary game and D a daily one. The score is a minimum to reach, so the
    /// score actually reached is returned for later comparison.
    /// </summary>
    private int Play(Key start, string name, int score, int seed)
    {
        using var game = new Game(seed: seed, options: Options("http://127.0.0.1:1"));
        game.Gm.inputName.Text = name;
        game.Host.TapKey(start);
        Assert.True(game.Host.RunUntil(() => ReplayUploadTests.TapBelowTheGap(game) && game.Gm.iScore >= score, 60));
        var ended = game.Gm.iScore;
        game.Host.Input.KeyDown(Key.Escape);
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10));
        // Waits for the shelf's pending writes, so that the next shelf on this folder finds the
        // game's file.
        game.Recorder.Shelf!.Flush().Wait();
        return ended;
    }

    private int Exit(string name, string service)
    {
        var posts = new WeekUploadTests.CountingHandler();
        using var game = new Game(options: Options(service), http: posts);
        game.Gm.inputName.Text = name;
        game.Host.Input.KeyDown(Key.Escape);
        // The service proves a game in real time: so must the exit's cap run.
        Assert.True(game.Await(() => game.Host.Application.QuitRequested, 10, atPlayersPace: true));
        // A post still in flight could be missing from the count below.
        Assert.True(game.Await(() => game.Host.Web.Pending == 0, 10), "an upload was still in flight");
        return posts.Count(ReplayPath);
    }

    [Fact]
    public async Task The_days_best_daily_game_goes_at_the_exit_onto_its_days_board_once()
    {
        var today = DailyRun.Of(clock.GetUtcNow());
        var ordinary = Play(Key.Return, "하루", score: 3, seed: 5);
        var daily = Play(Key.D, "하루", score: 1, seed: 6);
        // The daily game must score less than the ordinary one, or it would be the all-time best
        // as well and two posts would prove nothing.
        Assert.True(daily < ordinary, $"the daily game scored {daily}, the all-time best {ordinary}");
        Assert.True(File.Exists(Path.Combine(Replays, $"best-day-{DailyRun.Name(today)}.vrx")));

        using var server = ServiceProcess.Start(Path.Combine(folder, "scores.db"));
        Assert.Equal(2, Exit("하루", server.Address));
        // The marker may appear a little after the exit, and the second exit relies on it to send
        // nothing.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(Replays, "sent-day.txt")), 5000));
        using var http = new HttpClient();
        var board = JsonDocument.Parse(await http.GetStringAsync(server.Address + BoardQueries.Top(BoardQueries.Day(today), 10))).RootElement;
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(("하루", daily), (entry.GetProperty("player").GetString(), entry.GetProperty("score").GetInt32()));

        Assert.Equal(0, Exit("하루", server.Address));
    }

    [Fact]
    public async Task Past_its_days_window_the_days_best_is_not_sent_and_the_next_day_replaces_it()
    {
        var today = DailyRun.Of(clock.GetUtcNow());
        Play(Key.Return, "하루", score: 3, seed: 5);
        Play(Key.D, "하루", score: 1, seed: 6);
        var shelf = new ReplayShelf(Replays, new MemoryLog(), clock);
        Assert.NotNull(await shelf.UnsentDayBest());

        // Sixteen minutes past midnight UTC on the next day, a new shelf over the same folder no
        // longer offers the game.
        clock.At = new DateTimeOffset(today.AddDays(1).ToDateTime(new TimeOnly(0, 16)), TimeSpan.Zero);
        Assert.Null(await new ReplayShelf(Replays, new MemoryLog(), clock).UnsentDayBest());

        // The clock now stands on the next day, so this game takes that day's file name and
        // yesterday's file must be gone.
        Play(Key.D, "하루", score: 1, seed: 6);
        Assert.Equal([$"best-day-{DailyRun.Name(today.AddDays(1))}.vrx"], Directory.GetFiles(Replays, "best-day-*").Select(Path.GetFileName));
    }
}
