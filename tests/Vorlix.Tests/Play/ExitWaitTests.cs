using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The exit waits for a score service that is slow but alive: the quit follows its answers.</summary>
public class ExitWaitTests
{
    private static readonly TimeSpan AnswerDelay = TimeSpan.FromSeconds(1.5);

    [Theory]
    [InlineData("exit key")]
    [InlineData("exit button")]
    public void The_quit_comes_after_the_slow_answers_and_within_3_seconds(string how)
    {
        var service = new SlowService();
        // A named player: a nameless one is neither saved nor reported.
        var settings = new MemorySettings();
        settings.SetString("USER_ID", "가나다");
        using var game = new Game(settings, options: Service.At(Service.Address), http: service);
        using var inGame = game.Enter();
        Assert.True(game.Await(() => !service.Answered.IsEmpty));
        service.Answered.Clear();
        service.Slow = true;

        if (how == "exit key")
        {
            game.Host.Input.KeyDown(Key.Escape);
        }
        else
        {
            game.Gm.btnExitYes();
        }
        var pressed = game.Host.Now;
        Assert.True(RunInRealTime(game, () => game.Host.Application.QuitRequested, 5));

        // The answers are read on the frame after they land: every one had landed before the quit.
        var expected = how == "exit key" ? new[] { "jumsu_save.php", "login_yn.php" } : ["login_yn.php"];
        Assert.Equal(expected, service.Answered.Order());
        // Frames apart from the cap at the most: the key is read on the next frame, which starts the
        // exit, and the quit comes on the first frame at or past its limit. Answers that land just
        // before the limit (a busy machine) make the quit come that late.
        Assert.True(game.Host.Now - pressed <= GameManager.QuitLimitSeconds + (3 * Game.Frame), "the quit came after the 3 s cap");
    }

    /// <summary>Frames as the window runs them, one per 1/60 s of real time: web answers take real time.</summary>
    private static bool RunInRealTime(Game game, Func<bool> until, double limitSeconds)
    {
        var wall = Stopwatch.StartNew();
        var stepped = 0.0;
        while (!until())
        {
            if (wall.Elapsed.TotalSeconds > limitSeconds)
            {
                return false;
            }
            var ahead = stepped - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            game.Step();
            stepped += Game.Frame;
        }
        return true;
    }

    /// <summary>Answers lists at once, and saves and logins after <see cref="AnswerDelay"/> once it is slow.</summary>
    private sealed class SlowService : HttpMessageHandler
    {
        public ConcurrentQueue<string> Answered { get; } = new();

        public volatile bool Slow;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var page = request.RequestUri!.Segments[^1];
            if (page != "jumsu_list.php")
            {
                if (Slow)
                {
                    await Task.Delay(AnswerDelay, cancellationToken);
                }
                Answered.Enqueue(page);
            }
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("OK", Encoding.UTF8) };
        }
    }
}
